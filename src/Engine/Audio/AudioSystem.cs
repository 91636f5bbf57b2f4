namespace Threematch.Engine;

/// <summary>
/// Chooses the audio device. Until <see cref="Init"/> (and always when headless or without a sound card)
/// it is the null device, so the same game code runs everywhere.
/// </summary>
public static class AudioSystem
{
    private static IAudioDevice _device = new NullAudioDevice();

    public static IAudioDevice Device => _device;
    /// <summary>True when sound actually reaches a speaker.</summary>
    public static bool IsReal => _device.IsReal;
    /// <summary>Bumped on every device change, so sources drop voices of a closed device.</summary>
    internal static int Generation { get; private set; }

    public static void Init(bool headless)
    {
        Shutdown();
        if (headless) return;
        IAudioDevice? real = null;
        try { real = RaylibAudioDevice.TryOpen(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        if (real == null) { Log.Info("audio: no sound device, playing silently"); return; }
        _device = real;
        Generation++;
    }

    /// <summary>For tests and tools that bring their own device.</summary>
    public static void Use(IAudioDevice device)
    {
        Shutdown();
        _device = device;
        Generation++;
    }

    /// <summary>Closes the device and falls back to the null one.</summary>
    public static void Shutdown()
    {
        if (_device is NullAudioDevice) return;
        try { _device.Close(); } catch (Exception e) { Log.Error($"audio: closing the device failed: {e.Message}"); }
        _device = new NullAudioDevice();
        Generation++;
    }
}
