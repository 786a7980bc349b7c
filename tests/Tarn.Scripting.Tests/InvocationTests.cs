/*
 * Pins down how host code calls into a loaded script assembly along three roads: Invoke by name or
 * by method handle, a typed delegate, and an invocation context. A context is used in a fixed
 * order: BeginInvoke, one push per parameter from left to right, Invoke, read the result, Dispose.
 * Disposing releases its frame for later calls, so several tests check that frames keep calls
 * apart and that old handles stop working. Each test loads its own domain and resets the fixture's
 * Main type first, because the assertions read totals from Main's static fields.
 */
namespace Tarn.Scripting.Tests;

public class InvocationTests : IDisposable
{
    private readonly ScriptDomain _domain = HotFixFixture.Load();

    public InvocationTests()
    {
        // Tests expect exact totals in Main's static fields, such as Started being 2 or Frames
        // being 3, so calls made by an earlier test must not count.
        _domain.Invoke("HotFix_Fixture.Main", "Reset", null);
    }

    public void Dispose() => _domain.Dispose();

    [Fact]
    public void Invoke_ByNameAndByHandle_CallTheSameMethod()
    {
        var add = _domain.GetMethod("HotFix_Fixture.Calls", "Add", 2);

        Assert.Equal(7, _domain.Invoke("HotFix_Fixture.Calls", "Add", null, 3, 4));
        Assert.Equal(9, _domain.Invoke(add, null, 4, 5));
        Assert.Equal(11, add.Invoke(null, 5, 6));
        // Looking the method up again returns the same handle object, so callers may look up once
        // and keep it.
        Assert.Same(add, _domain.GetMethod("HotFix_Fixture.Calls", "Add", 2));
    }

    [Fact]
    public void Invoke_StaticWithoutArguments_AcceptsNullArray()
    {
        // The last null here is the argument array itself; the next call leaves the arguments out
        // and so passes an empty array. Both must run Start, hence the count of 2.
        _domain.Invoke("HotFix_Fixture.Main", "Start", null, null);
        _domain.Invoke("HotFix_Fixture.Main", "Start", null);

        Assert.Equal(2, _domain.GetType("HotFix_Fixture.Main").Type.GetField("Started")!.GetValue(null));
    }

    [Fact]
    public void Invoke_InstanceMethod_UsesTheInstance()
    {
        var counter = _domain.Instantiate("HotFix_Fixture.Counter", 10);

        Assert.Equal(13, _domain.Invoke("HotFix_Fixture.Counter", "Step", counter, 3));
        // The counter keeps its state between the two roads: 10 + 3 = 13 by name, then 13 + 2 = 15
        // through the handle.
        Assert.Equal(15, _domain.GetMethod("HotFix_Fixture.Counter", "Step", 1).Invoke(counter, 2));
    }

    [Fact]
    public void GetMethod_Missing_NamesTypeMethodAndParameterCount()
    {
        // Main does have an Update, but with one parameter; the count is part of the lookup, so
        // asking for two must fail.
        var error = Assert.Throws<ScriptMemberNotFoundException>(() => _domain.GetMethod("HotFix_Fixture.Main", "Update", 2));

        Assert.Equal("Script type 'HotFix_Fixture.Main' has no method 'Update' with 2 parameter(s).", error.Message);
        Assert.False(_domain.GetType("HotFix_Fixture.Main").TryGetMethod("Nope", 0, out _));
    }

    [Fact]
    public void GetMethod_OverloadsOfOneCount_TakesTheFirstDeclared()
    {
        // Pick(int) and Pick(string) both take one parameter, so name and count cannot tell them
        // apart. Swapping their order in Calls would break this test.
        Assert.Equal("int", _domain.Invoke("HotFix_Fixture.Calls", "Pick", null, 1));
    }

    [Fact]
    public void Invoke_ScriptThrows_ExceptionReachesCallerUnwrappedAndIsRecorded()
    {
        // Assert.Throws wants the exact type, so a wrapper such as reflection's
        // TargetInvocationException would fail here.
        var error = Assert.Throws<InvalidOperationException>(() => _domain.Invoke("HotFix_Fixture.Calls", "Fail", null, "boom"));

        Assert.Equal("boom", error.Message);
        Assert.Same(error, _domain.LastFailure?.Exception);
        Assert.Contains(_domain.LastFailure!.Trace.Frames, f => f.Method.Name == "Fail");
    }

    [Fact]
    public void CreateDelegate_CallsTheMethodDirectly_AndFailuresPassedToRecordFailureAreRecorded()
    {
        // The delegate adds 0.5 and 0.25 to Elapsed; both are exact in binary, so comparing with
        // 0.75 needs no tolerance.
        var update = _domain.GetMethod("HotFix_Fixture.Main", "Update", 1);
        var call = update.CreateDelegate<Action<float>>();
        call(0.5f);
        call(0.25f);
        Assert.Equal(0.75f, (float)_domain.GetType("HotFix_Fixture.Main").Type.GetField("Elapsed")!.GetValue(null)!);

        var fail = _domain.GetMethod("HotFix_Fixture.Calls", "Fail", 1);
        var failCall = fail.CreateDelegate<Action<string>>();
        var error = Assert.Throws<InvalidOperationException>(() =>
        {
            // RecordFailure runs as an exception filter and has to return false: the empty catch
            // body is then skipped and the exception travels on to Assert.Throws. Were it to
            // return true, the failure would be swallowed.
            try { failCall("frame failure"); }
            catch (Exception e) when (fail.RecordFailure(e)) { }
        });
        Assert.Same(error, _domain.LastFailure?.Exception);

        // Update takes a float, so a delegate over int is refused. Step does fit Func<int, int> by
        // its shape, but it is an instance method, and that is a different error.
        Assert.Throws<ArgumentException>(() => update.CreateDelegate<Action<int>>());
        Assert.Throws<NotSupportedException>(() => _domain.GetMethod("HotFix_Fixture.Counter", "Step", 1).CreateDelegate<Func<int, int>>());
    }

    /// <summary>
    /// The unused bool keeps each array a single test argument; an object array alone would be
    /// spread over InlineData's own parameter list. A null array counts as no arguments, which is
    /// also wrong for Add.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(new object[] { 1 }, false)]
    [InlineData(new object[] { 1, 2, 3 }, false)]
    public void Invoke_WrongArgumentCount_FailsNamingTheMethod(object[]? args, bool _)
    {
        var add = _domain.GetMethod("HotFix_Fixture.Calls", "Add", 2);

        var error = Assert.Throws<ArgumentException>(() => add.Invoke(null, args));

        Assert.Contains("HotFix_Fixture.Calls.Add(Int32, Int32) takes 2 argument(s)", error.Message);
    }

    [Fact]
    public void Invoke_InstanceMissingOrMisplaced_Fails()
    {
        var step = _domain.GetMethod("HotFix_Fixture.Counter", "Step", 1);

        // An instance method needs a target of its own type, and a static one accepts no target at
        // all: each mismatch is an error, not something ignored.
        Assert.Throws<ArgumentNullException>(() => step.Invoke(null, 1));
        Assert.Throws<ArgumentException>(() => step.Invoke("not a counter", 1));
        Assert.Throws<ArgumentException>(() => _domain.GetMethod("HotFix_Fixture.Calls", "Add", 2).Invoke(new object(), 1, 2));
    }

    [Fact]
    public void InvocationContext_PushedFloat_ReachesUpdate()
    {
        var update = _domain.GetMethod("HotFix_Fixture.Main", "Update", 1);

        for (var frame = 0; frame < 3; frame++)
        {
            // The using sits inside the loop, so every frame ends its call before the next begins.
            // Three pushes of 0.5 give the 1.5 checked below.
            using var context = _domain.BeginInvoke(update);
            context.PushFloat(0.5f);
            context.Invoke();
        }

        var main = _domain.GetType("HotFix_Fixture.Main").Type;
        Assert.Equal(3, main.GetField("Frames")!.GetValue(null));
        Assert.Equal(1.5f, main.GetField("Elapsed")!.GetValue(null));
    }

    [Fact]
    public void InvocationContext_SteadyUpdateCalls_AllocateNothing()
    {
        var update = _domain.GetMethod("HotFix_Fixture.Main", "Update", 1);
        // One call before the measurement keeps first-use costs out of the count; the loop then
        // measures only the steady state, on this thread alone.
        CallUpdate(update, 0.016f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            CallUpdate(update, 0.016f);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void InvocationContext_MixedArgumentsAndResults_RoundTrip()
    {
        using (var context = _domain.GetMethod("HotFix_Fixture.Calls", "Describe", 4).BeginInvoke())
        {
            context.PushObject("box");
            context.PushFloat(1.5f);
            // 1L << 40 is 1099511627776, too large for an int, so a value cut to 32 bits would
            // show in the text.
            context.PushLong(1L << 40);
            context.PushDouble(0.25);
            context.Invoke();
            Assert.Equal("box|1.5|1099511627776|0.25", context.ReadObject());
        }
        using (var context = _domain.GetMethod("HotFix_Fixture.Calls", "Flip", 1).BeginInvoke())
        {
            context.PushBool(false);
            context.Invoke();
            Assert.True(context.ReadBool());
        }
        using (var context = _domain.GetMethod("HotFix_Fixture.Calls", "NextDay", 1).BeginInvoke())
        {
            // Saturday is 6, and (6 + 1) % 7 is 0, which is Sunday. The generic Push and
            // ReadResult carry value types that have no push method of their own here, such as
            // this enum and the Guid below.
            context.Push(DayOfWeek.Saturday);
            context.Invoke();
            Assert.Equal(DayOfWeek.Sunday, context.ReadResult<DayOfWeek>());
        }
        var id = Guid.NewGuid();
        using (var context = _domain.GetMethod("HotFix_Fixture.Calls", "Echo", 1).BeginInvoke())
        {
            context.Push(id);
            context.Invoke();
            Assert.Equal(id, context.ReadResult<Guid>());
        }
        var counter = _domain.Instantiate("HotFix_Fixture.Counter", 4);
        // For an instance method the target goes to BeginInvoke and is not pushed as an argument:
        // 4 * 2.5 = 10.
        using (var context = _domain.GetMethod("HotFix_Fixture.Counter", "Scale", 1).BeginInvoke(counter))
        {
            context.PushFloat(2.5f);
            context.Invoke();
            Assert.Equal(10f, context.ReadFloat());
        }
    }

    [Fact]
    public void InvocationContext_TwoSlotLookup_ReusedFrameKeepsNoOldArguments()
    {
        var getLang = _domain.GetMethod("HotFix_Fixture.Calls", "GetLang", 2);

        Assert.Equal("title#-1", Lookup("title", -1));
        Assert.Equal("close#-1", Lookup("close", -1));

        // The result is read before the using disposes the context, and the context is gone when
        // Lookup returns, so the second lookup can take over the same frame.
        string Lookup(string key, int type)
        {
            using var context = getLang.BeginInvoke();
            context.PushObject(key);
            context.PushInt(type);
            context.Invoke();
            return (string)context.ReadObject()!;
        }
    }

    [Fact]
    public void InvocationContext_Misuse_FailsClearly()
    {
        var update = _domain.GetMethod("HotFix_Fixture.Main", "Update", 1);

        // Held without a using because the test goes on to use it after Dispose. The steps build
        // on each other: a refused push must leave the count at 0, and the context must still
        // accept the right argument afterwards.
        var wrongType = update.BeginInvoke();
        var pushError = Assert.Throws<InvalidOperationException>(() => wrongType.PushInt(1));
        Assert.Contains("Argument 0 of HotFix_Fixture.Main.Update(Single) is a System.Single, but a System.Int32 was pushed", pushError.Message);
        Assert.Throws<InvalidOperationException>(() => wrongType.PushObject(1f));
        var missing = Assert.Throws<InvalidOperationException>(wrongType.Invoke);
        Assert.Contains("takes 1 argument(s), but 0 were pushed", missing.Message);
        wrongType.PushFloat(1f);
        // Update has one parameter, so a second push is one too many; reading before Invoke is
        // refused as well.
        Assert.Throws<InvalidOperationException>(() => wrongType.PushFloat(2f));
        Assert.Throws<InvalidOperationException>(() => wrongType.ReadFloat());
        wrongType.Invoke();
        // Even after a successful call there is nothing to read, as Update returns no value.
        Assert.Throws<InvalidOperationException>(() => wrongType.ReadFloat());
        wrongType.Dispose();
        // A second Dispose must do nothing.
        wrongType.Dispose();

        Assert.Throws<ObjectDisposedException>(() => wrongType.PushFloat(1f));
        // A default context never had a frame and reports itself as disposed.
        Assert.Throws<ObjectDisposedException>(() => default(InvocationContext).Invoke());
    }

    [Fact]
    public void InvocationContext_NestedAndStaleContexts_StayApart()
    {
        var add = _domain.GetMethod("HotFix_Fixture.Calls", "Add", 2);

        // The outer call is left half filled while an inner call to the same method runs to its
        // end. The inner gives 10 + 20 = 30 and the outer still gives 1 + 2 = 3, so the two cannot
        // share argument slots.
        var outer = add.BeginInvoke();
        outer.PushInt(1);
        using (var inner = add.BeginInvoke())
        {
            inner.PushInt(10);
            inner.PushInt(20);
            inner.Invoke();
            Assert.Equal(30, inner.ReadInt());
        }
        outer.PushInt(2);
        outer.Invoke();
        Assert.Equal(3, outer.ReadInt());
        outer.Dispose();

        // The disposed context's frame now serves a new call; the old handle must not reach it.
        using var next = add.BeginInvoke();
        // If the stale push got through, the 5 would take the new call's first slot; the sum of 4
        // + 5 = 9 shows that it did not.
        Assert.Throws<ObjectDisposedException>(() => outer.PushInt(5));
        next.PushInt(4);
        next.PushInt(5);
        next.Invoke();
        Assert.Equal(9, next.ReadInt());
    }

    [Fact]
    public void InvocationContext_ScriptThrows_ExceptionReachesCallerAndFrameIsReusable()
    {
        var fail = _domain.GetMethod("HotFix_Fixture.Calls", "Fail", 1);

        // The second round shows that a call ended by an exception gives its frame back in working
        // order: its message must be "frame 1", not the text from the first round.
        for (var i = 0; i < 2; i++)
        {
            var error = Assert.Throws<InvalidOperationException>(() =>
            {
                using var context = fail.BeginInvoke();
                context.PushObject("frame " + i);
                context.Invoke();
            });
            Assert.Equal("frame " + i, error.Message);
        }
    }

    [Fact]
    public void InvocationContext_WrongObjectType_FailsWithCastError()
    {
        var getLang = _domain.GetMethod("HotFix_Fixture.Calls", "GetLang", 2);

        using var context = getLang.BeginInvoke();
        // An int is accepted here for a string parameter: PushObject leaves the mismatch for
        // Invoke to find, while a wrong typed push such as PushInt for a float fails at once.
        context.PushObject(42);
        context.PushInt(1);

        Assert.Throws<InvalidCastException>(context.Invoke);
    }

    private static void CallUpdate(ScriptMethod update, float delta)
    {
        // Shared by the allocation test's first call and its measured loop, so both take exactly
        // the same path, Dispose included.
        using var context = update.BeginInvoke();
        context.PushFloat(delta);
        context.Invoke();
    }
}
