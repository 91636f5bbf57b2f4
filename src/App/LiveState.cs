using Threematch.Engine;

namespace Threematch.App;

/// <summary>
/// The --state-live file: the state output (without the board) and the game clock, rewritten after every frame,
/// so a test that drives the window from outside waits for what the game reports instead of for the wall clock.
/// Each version is written beside the file and renamed over it, so a reader never sees half of one.
/// </summary>
internal sealed class LiveState
{
    private readonly string _path, _scratch;
    private bool _failed;

    public LiveState(string path)
    {
        _path = Path.GetFullPath(path);
        _scratch = _path + ".new";
    }

    public void Write()
    {
        if (_failed) return;
        var state = new Dictionary<string, object?>
        {
            ["frame"] = Time.frameCount,
            ["time"] = Math.Round(Time.timeAsDouble, 3),
            ["scene"] = Scene.CurrentName,
        };
        foreach (var (key, value) in StateOutput.Collect()) state[key] = value;
        try
        {
            File.WriteAllText(_scratch, Json.Serialize(state) + "\n");
            File.Move(_scratch, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the game plays on; the one line says why the file stopped changing
            _failed = true;
            Console.Error.WriteLine($"Threematch: --state-live {_path} cannot be written ({e.Message})");
        }
    }
}
