using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Rendering;

namespace HotFix_Tarn.Game.Title;

/// <summary>
/// A burst of coins when an advert's reward comes in: a particle effect over the title, sorted one above the canvas it
/// sits in, so it draws over the panel and under whatever opens above it (the advert, a dialog).
/// </summary>
public static class RewardEffect
{
    const string AtlasPath = "Game/Items";
    const string Name = "RewardBurst";

    static ParticleSystem? burst;

    public static bool IsPlaying => burst.Exists() && burst!.isPlaying;

    /// <summary>Builds the effect, stopped, on the title; the coin sprite comes from the items atlas.</summary>
    public static async CTask Prepare(GameObject titlePanel)
    {
        var atlas = await Mgr.Assetbundle.LoadSpriteAtlas(AtlasPath);
        if (!titlePanel.Exists()) return;
        var holder = new GameObject(Name, withRectTransform: true);
        var rect = (RectTransform)holder.transform;
        rect.SetParent(titlePanel.transform, worldPositionStays: false);
        // A fountain from under the title that falls back and fades within the banner's height: the status line
        // under the release lines, where the reward is told, stays clear of it.
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 1);
        rect.anchoredPosition = new Vector2(0, -560);
        var particles = holder.AddComponent<ParticleSystem>();
        particles.playOnAwake = false;
        particles.loop = false;
        particles.duration = 1.5f;
        particles.emissionRate = 0;
        particles.bursts = [new ParticleBurst(0, 60), new ParticleBurst(0.4f, 40)];
        particles.startLifetime = 1.1f;
        particles.startSpeed = 800;
        particles.speedVariation = 0.4f;
        particles.direction = 0;  // up
        particles.spread = 70;
        particles.gravity = new Vector2(0, -1400);
        particles.startSize = 56;
        particles.colorOverLifetime = [Color.White, new Color(1, 1, 1, 0)];
        particles.sprite = atlas?.GetSprite("Gem");
        particles.maxParticles = 200;
        holder.AddComponent<UIEffectSort>();
        burst = particles;
    }

    public static void Play()
    {
        if (!burst.Exists()) return;
        burst!.Play();
        GameSounds.Play(GameSounds.Reward);
    }
}
