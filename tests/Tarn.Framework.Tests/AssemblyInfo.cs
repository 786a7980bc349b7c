global using Xunit;

// The framework's managers and settings (Mgr, AppSetting, AssetBundleManager) are process-wide statics, because they
// are the hot-fix code's interface, and so is the routine runtime (pools, stepping stack); so tests in this assembly
// run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
