// The runtime is process-wide (static scene, scheduler, input), so cases run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Threematch.Game.Tests
{
    internal static class LocalOnly
    {
        /// <summary>Before any test touches the clock: its time server is the loopback, never a host outside.</summary>
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void PointTheTimeServerAtTheLoopback() =>
            System.Environment.SetEnvironmentVariable(TimeSettings.HostEnvironment, "127.0.0.1");
    }
}
