using Tarn.Engine;
using Tarn.Engine.Serialization;

/// <summary>
/// Alternative layouts (skins) of a UI, saved per element. <see cref="CurrSkin"/> is the skin of
/// <see cref="currSkinId"/>; <see cref="ApplySkin"/> switches every element of a skin to its saved layout and
/// visibility.
/// </summary>
public class UISkin : Component
{
#pragma warning disable CA1051 // template data
    /// <summary>The skins: each an id with the layout it applies.</summary>
    public List<SkinInfo> dicSkinInfo = [];
    /// <summary>Id of the current skin.</summary>
    public int currSkinId;
#pragma warning restore CA1051

    /// <summary>The record last written to CurrSkin; reading CurrSkin goes by currSkinId instead.</summary>
    [SerializeField]
    SkinInfo? currSkin;

    /// <summary>
    /// Reading gives the first skin whose id is <see cref="currSkinId"/>, or none. Writing keeps the record in a
    /// field of its own, which reading does not consult, and does not select it.
    /// </summary>
    public SkinInfo? CurrSkin
    {
        get
        {
            foreach (var skin in dicSkinInfo)
                if (skin is not null && skin.id == currSkinId) return skin;
            return null;
        }
        set => currSkin = value;
    }

    /// <summary>
    /// Selects the skin <paramref name="id"/> and applies it: every element takes its saved layout and is shown or
    /// hidden (by scale) as the skin says. An entry whose element is missing or not a UI element is logged with the
    /// skin and its place and left out; the others still apply. False when no skin has that id.
    /// </summary>
    public bool ApplySkin(int id)
    {
        currSkinId = id;
        var skin = CurrSkin;
        if (skin is null)
        {
            CLog.Error($"UISkin '{name}': no skin with id {id}.");
            return false;
        }
        for (var i = 0; i < skin.objRectInfo.Count; i++)
        {
            var entry = skin.objRectInfo[i];
            if (entry?.gameObject is not { transform: RectTransform } element || element.IsDestroyed)
            {
                CLog.Error($"UISkin '{name}': skin {id}, entry {i} names no UI element ({entry?.gameObject?.name ?? "none"}); it is left out.");
                continue;
            }
            entry.ApplyRectTramsform();
            element.SetVisible(entry.IsShow);
        }
        return true;
    }
}
