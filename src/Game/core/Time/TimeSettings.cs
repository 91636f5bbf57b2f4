using System.Text.Json;
using Threematch.Engine;

namespace Threematch;

/// <summary>
/// Where the clock is measured against: the time server's host name, from "Settings/Time",
/// overridden by THREEMATCH_TIME_HOST. A missing or unreadable setting leaves no host, and the game
/// runs on the device clock.
/// </summary>
public sealed class TimeSettings
{
    public const string Resource = "Settings/Time";
    public const string HostEnvironment = "THREEMATCH_TIME_HOST";

    public string host = "";

    public static TimeSettings Load()
    {
        TimeSettings settings = new();
        try
        {
            var text = Resources.LoadText(Resource);
            if (text != null) settings = JsonSerializer.Deserialize<TimeSettings>(text, Json.Options) ?? settings;
        }
        catch (JsonException e) { Util.Debug.LogWarning($"time settings unreadable: {e.Message}"); }

        var fromEnvironment = Environment.GetEnvironmentVariable(HostEnvironment);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) settings.host = fromEnvironment.Trim();
        settings.host ??= "";
        return settings;
    }
}
