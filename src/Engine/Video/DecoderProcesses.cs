using System.Diagnostics;

namespace Kagemi.Engine;

/// <summary>
/// Every decoder process this app started and has not ended yet. They are ended when their player
/// goes and, whatever else happens, when the app's process exits, so none outlives the app.
/// </summary>
public static class DecoderProcesses
{
    private static readonly HashSet<Process> live = new();
    private static readonly object gate = new();
    private static bool hooked;

    /// <summary>Process ids of the decoders running now.</summary>
    public static IReadOnlyList<int> LiveIds
    {
        get
        {
            lock (gate) return live.Where(p => !HasExited(p)).Select(p => p.Id).ToList();
        }
    }

    /// <summary>Starts a decoder with its output and messages read through pipes, and keeps it on the list.</summary>
    /// <exception cref="VideoException">The program could not be started.</exception>
    internal static Process Start(string program, IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        lock (gate)
        {
            if (!hooked)
            {
                AppDomain.CurrentDomain.ProcessExit += (_, _) => EndAll();
                hooked = true;
            }
            Process process;
            try
            {
                process = Process.Start(start) ?? throw new InvalidOperationException("no process");
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                throw new VideoException(VideoFault.DecoderMissing, $"The video decoder '{program}' could not be started ({e.Message}); install ffmpeg (apt-get install ffmpeg).", e);
            }
            live.Add(process);
            return process;
        }
    }

    /// <summary>Ends a decoder, if it still runs, and forgets it.</summary>
    internal static void End(Process? process)
    {
        if (process == null) return;
        lock (gate) live.Remove(process);
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(2000);
        }
        catch (InvalidOperationException) { }
        catch (System.ComponentModel.Win32Exception) { }
        process.Dispose();
    }

    /// <summary>Ends every decoder still running.</summary>
    public static void EndAll()
    {
        Process[] all;
        lock (gate) all = live.ToArray();
        foreach (var p in all) End(p);
    }

    private static bool HasExited(Process p)
    {
        try { return p.HasExited; }
        catch (InvalidOperationException) { return true; }
    }
}
