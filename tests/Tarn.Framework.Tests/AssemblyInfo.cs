global using Xunit;

// Almost every test here makes a framework runtime (FrameworkTest, UpdateRoadTest), and the statics it binds (Mgr,
// AppSetting, CLog, the routine facades) are the hot-fix code's interface, so one per process: a second runtime is
// refused while one is bound. The few classes that bind none (list, zip and data-folder helpers, hostile inputs) take
// well under a second together and would write into a running test's memory log (the engine's log sinks are
// process-wide too), so no collection is split off for them: tests in this assembly run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
