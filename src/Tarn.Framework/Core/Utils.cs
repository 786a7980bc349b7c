using Tarn.Engine;

/// <summary>Small helpers used across the framework.</summary>
public static class Utils
{
    /// <summary>Quits the application (the confirm or cancel action of the update screen's dialogs).</summary>
    public static void ApplicationQuit() => World.RequireCurrent().Quit();

    /// <summary>True when both denote the same clip; a destroyed clip counts as none.</summary>
    public static bool IsSampleAudioClip(EngineObject? clip, EngineObject? other)
    {
        var first = clip.Exists() ? clip : null;
        var second = other.Exists() ? other : null;
        return ReferenceEquals(first, second);
    }

    /// <summary>Hook the asset loaders call after loading an asset; nothing needs re-binding here.</summary>
    public static void ResetShader(object? obj)
    {
    }

    /// <summary>Hook the asset loaders call after loading a material; nothing needs re-binding here.</summary>
    public static void ResetMaterialShader(object? material)
    {
    }
}
