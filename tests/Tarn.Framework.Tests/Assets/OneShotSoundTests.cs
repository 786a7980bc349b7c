/*
 * Checks that OneShotSound loads a clip from its bundle on first use and plays it on one shared
 * source. The constructor supplies a recording audio output and then initializes the assets, so
 * each test can read which clip, source and volume were played.
 */
using Tarn.Engine;
using Tarn.Engine.Rendering;

namespace Tarn.Framework.Tests.Assets;

public sealed class OneShotSoundTests : AssetTest
{
    readonly RecordingOutput output = new();

    public OneShotSoundTests()
    {
        World.GetService<IAudioOutput>(_ => output);
        InitializeAssets();
    }

    [Fact]
    public void Play_LoadsTheClipOnce_AndPlaysItOnTheFrameworksOwnSource()
    {
        OneShotSound.Play("Audio/Click.wav");
        StepUntil(() => output.Plays.Count == 1);
        // No frame is stepped between this call and the count of 2 below, which proves that a
        // loaded clip plays synchronously.
        OneShotSound.Play("Audio/Click.wav", 0.5f);
        // Loaded before, the clip plays at once.
        Assert.Equal(2, output.Plays.Count);

        Assert.All(output.Plays, p => Assert.Equal("Click", p.Clip.name));
        Assert.Equal([1f, 0.5f], output.Plays.Select(p => p.Volume));
        Assert.Equal(OneShotSound.HolderName, Assert.Single(output.Plays.Select(p => p.Source).Distinct()).gameObject.name);
        Assert.Equal("Audio/Click.wav", OneShotSound.LastPlayed);
        // Two plays leave one reference, so replaying a sound does not load its bundle again.
        Assert.Equal(1, AssetBundles.AssetBundleManager.LoadedAssetBundles["audio/click.wav.kessel"].m_ReferencedCount);
        Assert.Empty(Errors);
    }

    [Fact]
    public void AMissingSound_IsLoggedWithItsPath_AndNothingPlays()
    {
        // Preloading a missing sound ends normally instead of throwing; the failure shows only in
        // the log.
        Await(() => OneShotSound.Preload("Audio/Clack.wav"));
        OneShotSound.Play("Audio/Clack.wav");
        // Gives a late play time to show up before the output is found empty.
        Step(30);

        Assert.Empty(output.Plays);
        Assert.Null(OneShotSound.LastPlayed);
        Assert.Contains("OneShotSound: the sound 'Audio/Clack.wav' is not in the content (asset 'Clack').", Errors);
    }

    sealed class RecordingOutput : IAudioOutput
    {
        public List<(AudioSource Source, AudioClip Clip, float Volume)> Plays { get; } = [];

        public void Play(AudioSource source) { }

        public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) => Plays.Add((source, clip, volumeScale));

        public void Stop(AudioSource source) { }

        public void VolumeChanged(AudioSource source) { }
    }
}
