/*
 * Checks the update road's state machine in two ways. The first test treats
 * VersionCheckMgr.WaysOut as a graph and searches it from the start and back from the ends. The
 * second runs real checks against the content service, records the states through StateEntered,
 * and compares them with an expected walk and with the same table. A change to the states or their
 * ways out has to satisfy both.
 */
using Tarn.Engine.Platform;
using Tarn.Service.Faults;
using static EVersionCheckState;

namespace Tarn.Framework.Tests.Update;

/// <summary>The update road's table of states, and the states a real check walks through against a real content service.</summary>
public sealed class UpdateRoadStateTests : UpdateRoadTest
{
    const string Root = "ui/uiroot.prefab.kessel";

    [Fact]
    public void Table_ReachesEveryStateFromTheStart_AndEveryStateCanReachAnEnd()
    {
        var reached = new HashSet<EVersionCheckState> { NotStarted };
        // Breadth-first search: a state is queued only when Add reports it as new, so loops such
        // as the retry after a failed request do not keep the search going.
        var queue = new Queue<EVersionCheckState>(reached);
        while (queue.TryDequeue(out var state))
            foreach (var next in VersionCheckMgr.WaysOut(state))
                if (reached.Add(next)) queue.Enqueue(next);
        Assert.Equal(Enum.GetValues<EVersionCheckState>(), reached.Order());

        // Only the road's ends have no way out, and no state is a trap that can never reach one.
        var ends = Enum.GetValues<EVersionCheckState>().Where(s => VersionCheckMgr.WaysOut(s).Count == 0).ToHashSet();
        Assert.Equal(new[] { InstallerDownload, Closed, Quit }, ends.Order());
        var reachesAnEnd = new HashSet<EVersionCheckState>(ends);
        // Works backwards to a fixed point: each pass adds the states with a way out into the set,
        // and the loop stops after a pass that adds nothing. Add returns true here because the
        // state was just found missing.
        for (var grew = true; grew;)
        {
            grew = false;
            foreach (var state in Enum.GetValues<EVersionCheckState>())
                if (!reachesAnEnd.Contains(state) && VersionCheckMgr.WaysOut(state).Any(reachesAnEnd.Contains)) grew = reachesAnEnd.Add(state);
        }
        Assert.Equal(Enum.GetValues<EVersionCheckState>(), reachesAnEnd.Order());
    }

    public enum Road { Update, FailedRequest, CarrierDataCancelled }

    /// <summary>
    /// Expected states in order of entry, without NotStarted, which is the state before the check
    /// begins. The failed request enters VersionRequest twice, once for the refused try and once
    /// for the retry.
    /// </summary>
    public static TheoryData<Road, EVersionCheckState[]> Roads => new()
    {
        { Road.Update, [ScreenSetup, VersionRequest, ReadingLocalLists, FetchingRemoteList, Comparing, Downloading, Settled, ConfigurationInit, Done, Closed] },
        { Road.FailedRequest, [ScreenSetup, VersionRequest, RequestErrorDialog, VersionRequest, ReadingLocalLists, Settled, ConfigurationInit, Done, Closed] },
        { Road.CarrierDataCancelled, [ScreenSetup, VersionRequest, ReadingLocalLists, FetchingRemoteList, Comparing, CarrierConfirmation, Quit] },
    };

    [Theory]
    [MemberData(nameof(Roads))]
    public void ARealCheck_WalksTheTable(Road road, EVersionCheckState[] expected)
    {
        // Version 1 is packaged in each case. Publishing version 2 forces a comparison and a
        // download, while the failed-request road keeps the base class's record of version 1, so
        // after the retry it settles without fetching a remote list.
        TestContentSet.Write(PackagedPath, 1, [(Root, TestContentSet.Bytes(3000, 1)), ("Config", TestContentSet.DefaultConfig)]);
        if (road != Road.FailedRequest)
        {
            TestContentSet.Write(PublishedPath, 2, [(Root, TestContentSet.Bytes(4000, 11)), ("Config", TestContentSet.DefaultConfig)], TestContentSet.Keys.PrivateKeyPem);
            WriteVersions(new { Platform = "Linux", AppVersion, ResVersion = 2, ResURL = "" });
        }
        else
        {
            // Refuses just the first request for the version record, so the retry from the dialog
            // succeeds.
            SetFaults(new FaultOptions { Refuse = Only("Version", 1) });
        }
        StartWorld(road == Road.CarrierDataCancelled ? NetworkReachability.ViaCarrierDataNetwork : NetworkReachability.ViaLocalAreaNetwork);
        var walked = new List<EVersionCheckState>();
        // Subscribed before the check starts, since a routine runs up to its first wait at once
        // and early states would otherwise be missed.
        Mgr.VersionCheck.StateEntered += walked.Add;
        Assert.Equal(NotStarted, Mgr.VersionCheck.State);
        StartCheck();

        if (road != Road.Update)
        {
            Assert.True(RunUntil(() => DialogOpen, 1200), "no dialog was shown");
            // Confirm retries the failed request; cancel declines the download over carrier data
            // and quits.
            Press(road == Road.FailedRequest ? Screen.btnConfirm : Screen.btnCancel);
        }
        if (road == Road.CarrierDataCancelled)
        {
            Assert.True(World.QuitRequested);
        }
        else
        {
            Assert.True(RunUntil(() => CheckDone), "the check did not complete");
            Assert.Equal(Done, Mgr.VersionCheck.State);
            var closed = false;
            async CTask CloseIt()
            {
                await Mgr.VersionCheck.Close();
                closed = true;
            }
            CloseIt().Run();
            Assert.True(RunUntil(() => closed, 300));
        }

        Assert.Equal(expected, walked);
        Assert.Equal(expected[^1], Mgr.VersionCheck.State);
        // Each step of the walk, beginning with the one out of NotStarted, must also be listed in
        // the table, which ties the real run to the graph tested above.
        var from = NotStarted;
        foreach (var state in walked)
        {
            Assert.Contains(state, VersionCheckMgr.WaysOut(from));
            from = state;
        }
        Assert.Empty(Exceptions);
    }
}
