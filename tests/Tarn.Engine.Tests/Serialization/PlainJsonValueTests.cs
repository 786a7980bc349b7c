/*
 * Holds PlainJsonValue.TryRead against JsonSerializer over a table of JSON texts and target types.
 * Each text is parsed, deserialized with EngineJson.Options for the expected value, then offered
 * to the direct reader. The comparison is one-sided: a refusal by TryRead passes, while a value it
 * accepts must equal the serializer's. The second theory lists inputs that must be accepted, so a
 * reader that refused everything would still fail.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Tarn.Engine.Serialization;

namespace Tarn.Engine.Tests.Serialization;

/// <summary>The direct reading of plain template values must take exactly what the serializer takes, as the same value.</summary>
public sealed class PlainJsonValueTests
{
    public enum Mood { Calm, Angry, _Hidden }

    [Flags]
    public enum Sides { None = 0, Left = 1, Right = 2 }

    /// <summary>
    /// The attribute gives First a JSON name that differs in case, so "first" and "First" show
    /// whether a reader looks up JSON names or C# names.
    /// </summary>
    public enum Renamed { [JsonStringEnumMemberName("first")] First, Second }

    /// <summary>
    /// Numbers sit at the edges: 2147483648 is int.MaxValue + 1, 1e39 exceeds float and 1e309
    /// exceeds double. 9007199254740993 is 2^53 + 1, which a detour through double would round to
    /// 9007199254740992.
    /// </summary>
    public static TheoryData<string, Type> Cases => new()
    {
        { "\"text\"", typeof(string) }, { "null", typeof(string) }, { "5", typeof(string) },
        { "true", typeof(bool) }, { "false", typeof(bool) }, { "\"true\"", typeof(bool) }, { "0", typeof(bool) },
        { "42", typeof(int) }, { "-7", typeof(int) }, { "1.5", typeof(int) }, { "1.0", typeof(int) }, { "1e2", typeof(int) },
        { "2147483648", typeof(int) }, { "\"3\"", typeof(int) }, { "null", typeof(int) },
        { "1.25", typeof(float) }, { "3", typeof(float) }, { "1e39", typeof(float) }, { "-0.0", typeof(float) }, { "\"NaN\"", typeof(float) },
        { "0.1", typeof(double) }, { "1e309", typeof(double) }, { "9007199254740993", typeof(long) }, { "1.5", typeof(long) },
        { "\"Calm\"", typeof(Mood) }, { "\"Angry\"", typeof(Mood) }, { "\"_Hidden\"", typeof(Mood) }, { "\"calm\"", typeof(Mood) },
        { "\"Sleepy\"", typeof(Mood) }, { "\"1\"", typeof(Mood) }, { "1", typeof(Mood) }, { "\" Calm\"", typeof(Mood) }, { "\"\"", typeof(Mood) },
        { "\"Left, Right\"", typeof(Sides) }, { "\"Right\"", typeof(Sides) },
        { "\"first\"", typeof(Renamed) }, { "\"First\"", typeof(Renamed) }, { "\"Second\"", typeof(Renamed) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void WhatItTakes_TheSerializerTakesAsTheSameValue(string json, Type type)
    {
        using var document = JsonDocument.Parse(json);
        var element = document.RootElement;
        object? expected = null;
        var serializerTakes = true;
        // JsonException alone counts as a refusal; another exception type fails the test.
        try { expected = element.Deserialize(type, EngineJson.Options); }
        catch (JsonException) { serializerTakes = false; }

        if (PlainJsonValue.TryRead(element, type, out var value))
        {
            Assert.True(serializerTakes, $"{json} as {type.Name} was read directly, but the serializer refuses it");
            Assert.Equal(expected, value);
        }
    }

    [Theory]
    [InlineData("\"Calm\"", typeof(Mood))]
    [InlineData("12", typeof(int))]
    [InlineData("0.5", typeof(float))]
    [InlineData("\"text\"", typeof(string))]
    [InlineData("true", typeof(bool))]
    public void TheCommonValues_AreReadDirectly(string json, Type type)
    {
        using var document = JsonDocument.Parse(json);
        Assert.True(PlainJsonValue.TryRead(document.RootElement, type, out _));
    }
}
