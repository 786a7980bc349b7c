namespace Tarn.Player.Dev.Tests.Window;

/// <summary>
/// The gallery's map page in the real window, driven by an input script: zoomed out to see the walkers, dragged,
/// pinched past its largest scale with the window's second finger, left to return, zoomed by the wheel, and looked
/// at a tower. The tower's red roof is measured in each screenshot: its area grows with the square of the scale.
/// </summary>
public sealed class MapPageWindowTests : IClassFixture<MapPageWindowTests.MapRun>
{
    static readonly (byte, byte, byte) Roof = (180, 52, 44);
    static readonly (byte, byte, byte)[] Coats = [(150, 70, 190), (60, 90, 200), (230, 200, 60)];

    public sealed class MapRun : IDisposable
    {
        readonly TemporaryFolder folder = new();

        public MapRun()
        {
            WindowRun.Play(folder, """
                wheel 540 1170 -5
                wait 60
                shot %shots%/walkers.png
                wheel 540 1170 3
                wait 30
                drag 540 1000 -300 400 30
                wait 20
                shot %shots%/dragged.png
                pinch 640 1270 150 150 30
                shot %shots%/pinched.png
                wait 40
                shot %shots%/returned.png
                tap UICanvas/LookAt
                wait 70
                shot %shots%/lookat.png
                """, "--gallery-page", "map", "--device", "phone-notch");
            Shots = ["walkers", "dragged", "pinched", "returned", "lookat"];
            foreach (var name in Shots)
            {
                Loaded[name] = Screenshot.Load(folder[name + ".png"], 1080, 2340);
                KeptScreenshots.Keep(folder[name + ".png"], "map-" + name + ".png");
            }
        }

        public string[] Shots { get; }

        internal Dictionary<string, Screenshot> Loaded { get; } = [];

        public void Dispose() => folder.Dispose();
    }

    readonly MapRun run;

    public MapPageWindowTests(MapRun fixture) => run = fixture;

    int RoofPixels(string shot) => run.Loaded[shot].CountNear(0, 0, 1080, 2340, Roof, 30);

    [Fact]
    public void ZoomedOut_EveryWalkerIsOnTheMap()
    {
        var shot = run.Loaded["walkers"];
        foreach (var coat in Coats)
            Assert.True(shot.CountNear(0, 0, 1080, 2340, coat, 30) > 15, $"no walker in the coat {coat} is drawn");
    }

    [Fact]
    public void APinchPastTheLargestScale_ReturnsToIt_AndLookAtZoomsToItToo()
    {
        // The map was dragged at scale 1 (the wheel's five notches out returned to 0.75, three in gave 1.0);
        // the pinch took it past 1.6, from where it returned to exactly 1.6.
        var atOne = RoofPixels("dragged");
        Assert.True(atOne > 200, $"the tower's roof shows {atOne} pixels at scale 1");
        var pinched = RoofPixels("pinched") / (double)atOne;
        var returned = RoofPixels("returned") / (double)atOne;
        Assert.True(pinched > returned * 1.1, $"pinched roof ×{pinched:0.00} is not larger than returned ×{returned:0.00}");
        var lookAt = RoofPixels("lookat") / (double)atOne;
        Assert.True(Math.Abs(returned / (1.6 * 1.6) - 1) < 0.15, $"returned roof ×{returned:0.00} (roof {atOne} pixels at scale 1), not the square of 1.6");
        Assert.True(Math.Abs(lookAt / (1.6 * 1.6) - 1) < 0.15, $"looked-at roof ×{lookAt:0.00}, not the square of 1.6");
    }
}
