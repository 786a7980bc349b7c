namespace Tarn.Engine.Storage;

/// <summary>The kind of value kept under one key of a <see cref="KeyValueStore"/>.</summary>
public enum StoredValueKind
{
    Int,
    Float,
    String,
}

/// <summary>One typed value of the key-value store.</summary>
internal readonly record struct StoredValue(StoredValueKind Kind, int Int, float Float, string? String)
{
    public static StoredValue Of(int value) => new(StoredValueKind.Int, value, 0f, null);
    public static StoredValue Of(float value) => new(StoredValueKind.Float, 0, value, null);
    public static StoredValue Of(string value) => new(StoredValueKind.String, 0, 0f, value);
}
