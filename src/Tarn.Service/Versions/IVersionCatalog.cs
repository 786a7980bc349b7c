namespace Tarn.Service.Versions;

/// <summary>Where the version endpoint looks up a platform's record: a versions file, or a polled stored object.</summary>
internal interface IVersionCatalog
{
    /// <summary>Finds the record of a platform; false when the platform is unknown or no usable catalogue is held.</summary>
    bool TryGet(string platform, out VersionRecord? record);
}
