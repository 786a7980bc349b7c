using Tarn.Engine;
using Tarn.Engine.Rendering;

/// <summary>
/// Particle effects for panels, set up entirely in their templates (emission, motion, colours, the sprite from its
/// atlas): an instance is placed under a parent object and drawn one above the canvas it sits in, so it shows over
/// its panel and under whatever opens above.
/// </summary>
public static class UIParticleEffect
{
    /// <summary>
    /// Makes an instance of the effect template at <paramref name="templatePath"/> (a bundle path such as
    /// "UI/Effects/RewardBurst") under <paramref name="parent"/>, at the template's own placement, and returns its
    /// particle system: stopped unless the template plays on awake. None when the parent went away during the load.
    /// </summary>
    /// <exception cref="InvalidOperationException">The template is missing or has no particle system.</exception>
    public static async CTask<ParticleSystem?> Create(string templatePath, Transform parent)
    {
        ArgumentException.ThrowIfNullOrEmpty(templatePath);
        ArgumentNullException.ThrowIfNull(parent);
        var effect = await Mgr.Assetbundle.LoadPrefab(templatePath, null);
        if (!parent.Exists())
        {
            EngineObject.Destroy(effect);
            return null;
        }
        var particles = effect.GetComponentInChildren<ParticleSystem>(includeInactive: true);
        if (particles is null)
        {
            EngineObject.Destroy(effect);
            throw new InvalidOperationException($"The effect template '{templatePath}' has no {nameof(ParticleSystem)}.");
        }
        effect.transform.SetParent(parent, worldPositionStays: false);
        if (!particles.playOnAwake) particles.Stop(clear: true);
        var sort = effect.GetComponent<UIEffectSort>() ?? effect.AddComponent<UIEffectSort>();
        sort.sort();
        return particles;
    }
}
