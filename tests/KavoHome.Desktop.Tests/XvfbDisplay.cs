using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace KavoHome.Desktop.Tests;

/// <summary>
/// A private Xvfb for one run of the program. Xvfb picks a free display number itself (<c>-displayfd</c>), so runs
/// started side by side never meet: xvfb-run's own pick, under load, gave two runs one display, or ran the program
/// with no server of its own once its ten tries were used up. Only Xvfb's own start is ever tried again.
/// </summary>
internal sealed class XvfbDisplay : IDisposable
{
    private const int StartAttempts = 3;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    private readonly Process _server;
    private readonly string _folder;

    private XvfbDisplay(Process server, string folder, string display, string authFile)
    {
        _server = server;
        _folder = folder;
        Display = display;
        AuthFile = authFile;
    }

    /// <summary>The display's name, as DISPLAY wants it (":N").</summary>
    public string Display { get; }
    /// <summary>The cookie file a client needs (XAUTHORITY): the server takes no one without it.</summary>
    public string AuthFile { get; }

    public static XvfbDisplay Start(string xvfb, IEnumerable<string> serverArgs)
    {
        var args = serverArgs.ToArray();
        var failures = new List<string>();
        for (int attempt = 0; attempt < StartAttempts; attempt++)
        {
            var display = TryStart(xvfb, args, out string why);
            if (display != null) return display;
            failures.Add(why);
        }
        throw new InvalidOperationException($"Xvfb did not start in {StartAttempts} tries:\n{string.Join("\n", failures)}");
    }

    private static XvfbDisplay? TryStart(string xvfb, string[] serverArgs, out string why)
    {
        var folder = Directory.CreateTempSubdirectory("kavo-xvfb-").FullName;
        var authFile = Path.Combine(folder, "Xauthority");
        var cookie = RandomNumberGenerator.GetBytes(16);
        // The server takes every cookie in its file whatever display it names; the client looks for its own number.
        WriteAuthority(authFile, "0", cookie);

        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // fd 1 is stdout: Xvfb writes the number it took there once clients can connect.
        foreach (var a in new[] { "-displayfd", "1", "-auth", authFile }.Concat(serverArgs)) psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        var errors = new StringBuilder();
        server.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        server.BeginErrorReadLine();

        var number = server.StandardOutput.ReadLineAsync();
        bool ready = number.Wait(StartTimeout) && int.TryParse(number.Result?.Trim(), out _);
        if (ready)
        {
            WriteAuthority(authFile, number.Result!.Trim(), cookie);
            why = "";
            return new XvfbDisplay(server, folder, ":" + number.Result!.Trim(), authFile);
        }
        Stop(server);
        lock (errors) why = server.HasExited ? $"exit {server.ExitCode}: {errors}" : $"no display number within {StartTimeout.TotalSeconds} s: {errors}";
        server.Dispose();
        DeleteFolder(folder);
        return null;
    }

    /// <summary>An X authority file with one MIT cookie for any host on display <paramref name="number"/>.</summary>
    private static void WriteAuthority(string path, string number, byte[] cookie)
    {
        const ushort familyWild = 0xffff;
        using var bytes = new MemoryStream();
        void Field(ReadOnlySpan<byte> data)
        {
            bytes.WriteByte((byte)(data.Length >> 8));
            bytes.WriteByte((byte)data.Length);
            bytes.Write(data);
        }
        bytes.WriteByte(familyWild >> 8);
        bytes.WriteByte(familyWild & 0xff);
        Field(ReadOnlySpan<byte>.Empty);
        Field(Encoding.ASCII.GetBytes(number));
        Field("MIT-MAGIC-COOKIE-1"u8);
        Field(cookie);
        // Written beside and moved over, so a server reading it at a reset never sees half a file.
        File.WriteAllBytes(path + ".new", bytes.ToArray());
        File.Move(path + ".new", path, overwrite: true);
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    /// <summary>SIGTERM first, so Xvfb removes its lock and socket files; a kill if it does not end.</summary>
    private static void Stop(Process server)
    {
        const int sigterm = 15;
        if (server.HasExited) return;
        SendSignal(server.Id, sigterm);
        if (!server.WaitForExit(5000)) server.Kill();
        server.WaitForExit();
    }

    private static void DeleteFolder(string folder)
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        Stop(_server);
        _server.Dispose();
        DeleteFolder(_folder);
    }
}
