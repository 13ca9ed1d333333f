using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.NetworkInformation;

namespace KavoHome.Platform.Services;

/// <summary>
/// One ICMP echo. Done after the frame pump applied it. <see cref="Time"/> is the reply time in ms; a ping that
/// failed (no reply, unreachable, bad address, offline) is done too, with <see cref="Succeeded"/> false and the
/// full ping time-out as its time, so nothing mistakes a failure for a fast reply.
/// </summary>
public sealed class PingOperation : IPendingOperation
{
    private int _workerTime;
    private bool _workerSucceeded;

    internal PingOperation(string address) => Address = address;

    public string Address { get; }
    public bool IsDone { get; private set; }
    public bool Succeeded { get; private set; }
    public int Time { get; private set; } = -1;

    internal void SetResult(bool succeeded, int timeMs)
    {
        _workerSucceeded = succeeded;
        Volatile.Write(ref _workerTime, timeMs);
    }

    internal void Apply()
    {
        if (IsDone) return;
        Time = Volatile.Read(ref _workerTime);
        Succeeded = _workerSucceeded;
        IsDone = true;
    }
}

/// <summary>Reachability flag and ping.</summary>
public interface INetwork
{
    /// <summary>False when no network interface is up, or when the game runs forced offline.</summary>
    bool IsReachable { get; }
    PingOperation Ping(string address);
}

public sealed class DesktopNetwork : INetwork, IFrameService
{
    private static readonly long RecheckTicks = Stopwatch.Frequency * 2;
    private readonly bool _forcedOffline;
    private readonly int _pingTimeoutMs;
    private readonly ConcurrentQueue<PingOperation> _finished = new();
    private bool _reachable;
    private long _checkedAt;
    private bool _checked;

    public DesktopNetwork(bool forcedOffline, int pingTimeoutMs)
    {
        _forcedOffline = forcedOffline;
        _pingTimeoutMs = Math.Max(1, pingTimeoutMs);
    }

    public bool IsReachable
    {
        get
        {
            if (_forcedOffline) return false;
            // Read every frame by some callers; asking the OS costs far more than a frame's worth, so it is cached.
            long now = Stopwatch.GetTimestamp();
            // The first read always asks (a "never" time stamp would overflow the subtraction and never ask).
            if (!_checked || now - _checkedAt >= RecheckTicks)
            {
                _checked = true;
                _checkedAt = now;
                try { _reachable = NetworkInterface.GetIsNetworkAvailable(); }
                catch (NetworkInformationException) { _reachable = false; }
            }
            return _reachable;
        }
    }

    public PingOperation Ping(string address)
    {
        var op = new PingOperation(address ?? "");
        if (_forcedOffline || !IPAddress.TryParse(address, out var ip))
        {
            op.SetResult(false, _pingTimeoutMs);
            _finished.Enqueue(op);
            return op;
        }
        _ = Task.Run(async () =>
        {
            bool ok = false;
            int time = _pingTimeoutMs;
            try
            {
                using var ping = new Ping();
                var reply = await ping.SendPingAsync(ip, _pingTimeoutMs).ConfigureAwait(false);
                if (reply.Status == IPStatus.Success)
                {
                    ok = true;
                    time = (int)Math.Min(reply.RoundtripTime, int.MaxValue);
                }
            }
            catch (Exception e) when (e is PingException or InvalidOperationException or System.Net.Sockets.SocketException) { }
            finally
            {
                op.SetResult(ok, time);
                _finished.Enqueue(op);
            }
        });
        return op;
    }

    public void Pump()
    {
        while (_finished.TryDequeue(out var op)) op.Apply();
    }
}

/// <summary>A test double: reachability and ping answers set by the test; pings finish at the next pump.</summary>
public sealed class StubNetwork : INetwork, IFrameService
{
    private readonly List<(PingOperation Op, int Left)> _waiting = new();

    public bool IsReachable { get; set; } = true;
    public int PingTime { get; set; } = 20;
    public bool PingSucceeds { get; set; } = true;
    /// <summary>Pumps to wait before a ping is done (0 = the next pump).</summary>
    public int PingDelayPumps { get; set; }
    public List<string> Pings { get; } = new();

    public PingOperation Ping(string address)
    {
        Pings.Add(address);
        var op = new PingOperation(address);
        op.SetResult(PingSucceeds && IsReachable, PingSucceeds && IsReachable ? PingTime : 2000);
        _waiting.Add((op, PingDelayPumps));
        return op;
    }

    public void Pump()
    {
        for (int i = 0; i < _waiting.Count; i++)
        {
            var (op, left) = _waiting[i];
            if (left <= 0) { op.Apply(); _waiting.RemoveAt(i--); }
            else _waiting[i] = (op, left - 1);
        }
    }
}
