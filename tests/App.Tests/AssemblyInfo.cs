[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Threematch.App.Tests
{
    internal static class LocalOnly
    {
        /// <summary>Before any test touches the clock in this process: its time server is the loopback, never a host outside.</summary>
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void PointTheTimeServerAtTheLoopback() =>
            System.Environment.SetEnvironmentVariable(TimeSettings.HostEnvironment, "127.0.0.1");
    }
}
