using Tarn.Engine;

namespace HotFix_Tarn.Game.Ui;

/// <summary>A panel's parts by the names its template publishes in a <see cref="UIOutlet"/>, not by their paths.</summary>
internal static class Outlets
{
    public static UIOutlet Of(GameObject panel) =>
        panel.GetComponent<UIOutlet>() ?? throw new InvalidOperationException($"Panel '{panel.name}' publishes no outlets.");

    /// <exception cref="InvalidOperationException">The template publishes nothing of that name and type.</exception>
    public static T Get<T>(UIOutlet outlet, string name) where T : EngineObject
    {
        foreach (var info in outlet.OutletInfos)
            if (info.Name == name && info.Object is T found) return found;
        throw new InvalidOperationException($"The outlets of '{outlet.name}' hold no {typeof(T).Name} named '{name}'.");
    }
}
