using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Threematch;

/// <summary>
/// One SNTP exchange with a time server. The name lookup and the wait for the answer share one
/// time budget, because the query runs on the main thread at start-up and must never hold a frame
/// longer than that. Every failure, and every answer that does not look like a server's, gives no value.
/// </summary>
public static class SntpClient
{
    public const int Port = 123;
    public const int PacketSize = 48;
    public const int TimeoutMs = 3000;

    /// <summary>NTP counts from 1 January 1900, UTC.</summary>
    public static readonly DateTime Epoch = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private const int ModeServer = 4;
    private const int TransmitOffset = 40;

    /// <summary>The name lookup; tests replace it to play a slow or failing resolver.</summary>
    internal static Func<string, CancellationToken, Task<IPAddress[]>> Resolver { get; set; } = DefaultResolver;

    internal static Task<IPAddress[]> DefaultResolver(string host, CancellationToken token) =>
        Dns.GetHostAddressesAsync(host, AddressFamily.InterNetwork, token);

    /// <summary>The server's transmit time, or null when the query failed within <paramref name="timeoutMs"/>.</summary>
    public static DateTime? Query(string host, int port = Port, int timeoutMs = TimeoutMs)
    {
        if (string.IsNullOrWhiteSpace(host)) { Util.Debug.LogWarning("sntp: no time server set"); return null; }
        long deadline = Environment.TickCount64 + timeoutMs;

        var address = Resolve(host, deadline);
        if (address == null) return null;

        int left = (int)(deadline - Environment.TickCount64);
        // a receive time-out of 0 would mean "wait for ever"
        if (left <= 0) { Util.Debug.LogWarning($"sntp: no time left after looking up {host}"); return null; }

        // room beyond the header, so an answer carrying extension fields is not cut off
        var buffer = new byte[128];
        buffer[0] = 0x1B; // leap indicator 0, version 3, mode 3 (client)
        int received;
        try
        {
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            socket.Connect(new IPEndPoint(address, port));
            socket.ReceiveTimeout = left;
            socket.Send(buffer, 0, PacketSize, SocketFlags.None);
            received = socket.Receive(buffer);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            Util.Debug.LogWarning($"sntp: {host}: {e.Message}");
            return null;
        }
        return ReadTransmitTime(buffer, received);
    }

    /// <summary>
    /// The transmit time of a server answer, or null when the answer is not believable:
    /// shorter than a header, not in server mode, an unsynchronised or kiss-of-death stratum, or no transmit time.
    /// </summary>
    public static DateTime? ReadTransmitTime(ReadOnlySpan<byte> answer, int length)
    {
        if (length < PacketSize || answer.Length < PacketSize) { Util.Debug.LogWarning($"sntp: short answer ({length} bytes)"); return null; }
        int mode = answer[0] & 0x07;
        int stratum = answer[1];
        if (mode != ModeServer) { Util.Debug.LogWarning($"sntp: answer in mode {mode}"); return null; }
        if (stratum < 1 || stratum > 15) { Util.Debug.LogWarning($"sntp: answer of stratum {stratum}"); return null; }

        ulong seconds = BinaryPrimitives.ReadUInt32BigEndian(answer[TransmitOffset..]);
        ulong fraction = BinaryPrimitives.ReadUInt32BigEndian(answer[(TransmitOffset + 4)..]);
        if (seconds == 0 && fraction == 0) { Util.Debug.LogWarning("sntp: answer without a transmit time"); return null; }

        ulong milliseconds = seconds * 1000 + fraction * 1000 / 0x1_0000_0000UL;
        return Epoch.AddMilliseconds(milliseconds);
    }

    private static IPAddress? Resolve(string host, long deadline)
    {
        if (IPAddress.TryParse(host, out var literal))
        {
            if (literal.AddressFamily == AddressFamily.InterNetwork) return literal;
            Util.Debug.LogWarning($"sntp: {host} is not an IPv4 address");
            return null;
        }

        // not disposed: an abandoned lookup may still hold its token
        var cancel = new CancellationTokenSource();
        Task<IPAddress[]> lookup;
        try { lookup = Resolver(host, cancel.Token); }
        catch (Exception e) { Util.Debug.LogWarning($"sntp: lookup of {host}: {e.Message}"); return null; }

        int left = (int)Math.Max(0, deadline - Environment.TickCount64);
        bool done;
        try { done = lookup.Wait(left); }
        catch (AggregateException e)
        {
            Util.Debug.LogWarning($"sntp: lookup of {host}: {e.InnerException?.Message}");
            return null;
        }
        if (!done)
        {
            cancel.Cancel();
            // the abandoned lookup may still fail later; observe it so it is not reported as unobserved
            lookup.ContinueWith(static t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);
            Util.Debug.LogWarning($"sntp: lookup of {host} timed out");
            return null;
        }

        foreach (var a in lookup.Result)
            if (a.AddressFamily == AddressFamily.InterNetwork) return a;
        Util.Debug.LogWarning($"sntp: {host} has no IPv4 address");
        return null;
    }
}
