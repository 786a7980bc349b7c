/*
 * Checks the shared manager object, the main-thread action queue and a few small helpers in a
 * simulated engine world. Managers are obtained through BaseMgr<T>.Create or Mgr.Initialize and
 * share one host object named __Manager__. Queue tests add work with Invoke and then call Step,
 * because the queued actions run during the step.
 */
using Tarn.Engine;

namespace Tarn.Framework.Tests.Boot;

public class ManagerRegistryTests : FrameworkTest
{
    [Fact]
    public void Create_ReusesTheHostObjectAndTheInstance_AcrossSceneLoads()
    {
        var task = BaseMgr<CTaskMgr>.Create();
        var queue = BaseMgr<MainThreadMgr>.Create();
        Assert.Same(task.gameObject, queue.gameObject);
        Assert.Same(task, BaseMgr<CTaskMgr>.Create());

        // A Single load replaces the current scene, so a host object tied to that scene would be
        // gone in the checks below.
        World.Scenes.Load(new EmptyScene(), LoadSceneMode.Single);

        Assert.True(task.Exists());
        Assert.Same(task, BaseMgr<CTaskMgr>.Create());
        Assert.Same(task.gameObject, GameObject.Find("__Manager__"));
    }

    [Fact]
    public void Initialize_FillsTheRegistryOnce_AndASecondCallGivesTheSameManagers()
    {
        Mgr.Initialize();
        var task = Mgr.Task;
        Mgr.Initialize();

        Assert.Same(task, Mgr.Task);
        Assert.Single(GameObject.Find("__Manager__")!.GetComponents<CTaskMgr>());
    }

    [Fact]
    public void MainThreadMgr_RunsActionsQueuedDuringThePassInTheSamePass()
    {
        var queue = BaseMgr<MainThreadMgr>.Create();
        var order = new List<int>();
        queue.Invoke(() =>
        {
            order.Add(1);
            // This action joins behind the 2 that is queued before the pass starts, which gives 1,
            // 2, 3 within one Step.
            queue.Invoke(() => order.Add(3));
        });
        queue.Invoke(() => order.Add(2));
        Step();

        Assert.Equal([1, 2, 3], order);
        Assert.Equal(0, queue.QueuedCount);
    }

    [Fact]
    public void MainThreadMgr_AFailingActionIsReported_AndNoActionRunsTwice()
    {
        var queue = BaseMgr<MainThreadMgr>.Create();
        var runs = new List<string>();
        queue.Invoke(() => runs.Add("first"));
        queue.Invoke(() => throw new InvalidOperationException("broken action"));
        queue.Invoke(() => runs.Add("after"));
        Step();
        // The exception ends the pass, so "after" waits for the next Step. The failing action has
        // already left the queue, which keeps the exception count at one.
        Assert.Equal(["first"], runs);
        Assert.Single(Exceptions);

        Step();
        Step();
        Assert.Equal(["first", "after"], runs);
        Assert.Single(Exceptions);
    }

    [Fact]
    public void IsSampleAudioClip_TreatsADestroyedObjectAsNone()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        Assert.True(Utils.IsSampleAudioClip(a, a));
        Assert.False(Utils.IsSampleAudioClip(a, b));
        Assert.True(Utils.IsSampleAudioClip(null, null));
        EngineObject.DestroyImmediate(b);
        // The C# reference b is still non-null here, so a plain reference comparison would return
        // false.
        Assert.True(Utils.IsSampleAudioClip(b, null));
    }

    [Fact]
    public void ApplicationQuit_AsksTheEngineToQuit()
    {
        Utils.ApplicationQuit();
        Assert.True(World.QuitRequested);
    }

    /// <summary>
    /// The index counts separators from zero: 1 cuts "a.b.c" at its second dot. An index past the
    /// last dot cuts at the last one, while -1 or a missing dot returns the whole text.
    /// </summary>
    [Theory]
    [InlineData("a.b.c", 0, "a")]
    [InlineData("a.b.c", 1, "a.b")]
    [InlineData("a.b.c", 5, "a.b")]
    [InlineData("a.b.c", -1, "a.b.c")]
    [InlineData("abc", 0, "abc")]
    [InlineData("abc", 3, "abc")]
    [InlineData(".x", 0, "")]
    [InlineData("", 0, "")]
    public void SubstringIndexOf_TakesTheTextInFrontOfTheGivenOccurrence(string text, int index, string expected) =>
        Assert.Equal(expected, StringUtil.SubstringIndexOf(text, '.', index));

    sealed class EmptyScene : ISceneSource
    {
        public string SceneName => "Next";

        public void Populate(Scene scene)
        {
        }
    }
}
