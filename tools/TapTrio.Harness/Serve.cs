using System.Runtime.InteropServices;
using TapTrio.LocalWeb;

namespace TapTrio.Harness;

/// <summary>
/// The shared local web server as a process of its own, for the smoke checks: it writes its address to a file, logs
/// each request's path, and answers as the answer file says, read again ten times a second (no file: as it started).
/// It runs until it is sent SIGTERM or SIGINT.
/// </summary>
public static class Serve
{
    public static int Run(Options o)
    {
        var start = Answer(o.Get("answer", "Ok")) ?? throw new ArgumentException("--answer names no answer of the local server");
        string urlFile = o.Get("url-file", ""), answerFile = o.Get("answer-file", ""), logFile = o.Get("log", "");
        if (urlFile.Length == 0) throw new ArgumentException("serve needs --url-file");
        using var log = logFile.Length > 0 ? new StreamWriter(logFile, append: true) { AutoFlush = true } : StreamWriter.Null;
        void Log(string line) { lock (log) log.WriteLine(line); }
        using var server = new LocalServer(start) { Asked = path => Log("GET " + path) };
        using var stop = new ManualResetEventSlim();
        void Stop(PosixSignalContext c) { c.Cancel = true; stop.Set(); }
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        // The address appears whole or not at all: the check waits for the file.
        File.WriteAllText(urlFile + ".tmp", server.Url);
        File.Move(urlFile + ".tmp", urlFile, overwrite: true);
        Log($"answer {start} at {server.Url}");
        do
        {
            var wanted = start;
            if (answerFile.Length > 0 && File.Exists(answerFile))
            {
                try { wanted = Answer(File.ReadAllText(answerFile).Trim()) ?? server.Mode; }
                catch (IOException) { wanted = server.Mode; }
            }
            if (wanted != server.Mode)
            {
                server.Mode = wanted;
                Log($"answer {wanted}");
            }
        } while (!stop.Wait(100));
        return 0;
    }

    private static LocalServer.Answer? Answer(string name) =>
        Enum.TryParse<LocalServer.Answer>(name, ignoreCase: false, out var a) && a != LocalServer.Answer.Down ? a : null;
}
