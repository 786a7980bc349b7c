using Tarn.Engine;

/// <summary>Describes a pool for the hot-fix code; the framework only defines it.</summary>
[Serializable]
public class PoolInfo
{
#pragma warning disable CA1051
    public string poolName = "";
    public ObjectTemplate? prefab;
    public int poolSize;
    public bool fixedSize;
#pragma warning restore CA1051
}
