using Threematch.Engine;

namespace Threematch;

/// <summary>The game-services wrapper. Sign-in, reports and the cloud save come with the services issue.</summary>
public class GPGS_Manager : Component
{
    public static GPGS_Manager? Instance { get; private set; }

    /// <summary>The platform's current sign-in state.</summary>
    public static bool IsAuthenticated { get; set; }

    /// <summary>Every report made, in order, so the game's feeding of them can be checked.</summary>
    public readonly List<string> Reports = new();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void ReportScore(string board, long value) => Reports.Add($"score {board} {value}");
    public void ReportProgress(string achievement, double progress) => Reports.Add($"progress {achievement} {progress}");
    public void TestResetupPopups() { }
}
