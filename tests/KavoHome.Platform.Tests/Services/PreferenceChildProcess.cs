using System.Diagnostics;
using System.Runtime.CompilerServices;
using KavoHome.Platform.Services;

namespace KavoHome.Platform.Tests.Services;

/// <summary>
/// The test assembly doubles as a child program for the preference tests: started as
/// <c>dotnet KavoHome.Platform.Tests.dll --kavo-prefs-child FILE PREFIX COUNT</c> it opens the store, writes
/// PREFIX0..PREFIX(COUNT-1) (COUNT 0 = until killed) and prints each number once its write has returned.
/// Under the test runner the command line is the runner's, so this does nothing.
/// </summary>
internal static class PreferenceChildProcess
{
    private const string Flag = "--kavo-prefs-child";

#pragma warning disable CA2255 // a module initializer is the one hook that runs before the generated entry point
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunIfChild()
    {
        var args = Environment.GetCommandLineArgs();
        if (args.Length < 5 || args[1] != Flag) return;
        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        using (var store = SqlitePreferenceStore.Open(args[2], log))
        {
            string prefix = args[3];
            int count = int.Parse(args[4]);
            var output = Console.Out;
            for (int i = 0; count == 0 || i < count; i++)
            {
                store.SetInt(prefix + i, i);
                output.WriteLine(i);
                output.Flush();
            }
        }
        Environment.Exit(0);
    }

    /// <param name="fileSizeLimit">
    /// Bytes any file of the child may grow to (a file-size limit, with its signal ignored, so a write past it fails as
    /// an I/O error the way a full disk does); null for none.
    /// </param>
    public static Process Start(string storeFile, string prefix, int count, long? fileSizeLimit = null)
    {
        var dll = typeof(PreferenceChildProcess).Assembly.Location;
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var command = new List<string> { dotnet, dll, Flag, storeFile, prefix, count.ToString() };
        if (fileSizeLimit is { } limit)
            command = new List<string> { "sh", "-c", "trap '' XFSZ; exec prlimit --fsize=" + limit + " \"$@\"", "sh" }.Concat(command).ToList();
        var psi = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        // The runtime maps its code through a file of its own, which the size limit would stop at start.
        if (fileSizeLimit != null) psi.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        return Process.Start(psi) ?? throw new InvalidOperationException("could not start the child");
    }
}
