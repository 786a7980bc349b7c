using Tarn.Engine;
using Tarn.Engine.Rendering;

namespace HotFix_Tarn.Game.Title;

/// <summary>
/// A burst of coins when an advert's reward comes in: a particle effect over the title, sorted one above the canvas it
/// sits in, so it draws over the panel and under whatever opens above it (the advert, a dialog).
/// </summary>
public static class RewardEffect
{
    // A fountain from under the title that falls back and fades within the banner's height: the status line under
    // the release lines, where the reward is told, stays clear of it. The template holds all of its settings.
    const string Template = "UI/Effects/RewardBurst";

    static ParticleSystem? burst;

    public static bool IsPlaying => burst.Exists() && burst!.isPlaying;

    /// <summary>Builds the effect, stopped, on the title.</summary>
    public static async CTask Prepare(GameObject titlePanel) => burst = await UIParticleEffect.Create(Template, titlePanel.transform);

    public static void Play()
    {
        if (!burst.Exists()) return;
        burst!.Play();
        OneShotSound.Play(GameSounds.Reward);
    }
}
