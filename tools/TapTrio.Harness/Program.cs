/*
 * Runs the harness named by the first argument on the remaining ones, parsed into Options, and
 * passes its result on as the exit code. The act verb is not for typing by hand: KillWrites starts
 * this program with it to get a child it can lose. Ci calls harnesses directly in this process,
 * with option lists built here and read by the same parser.
 */
using TapTrio.Harness;

// One program, one harness a verb; each prints its table and exits 1 when a promise is broken.
var verb = args.Length > 0 ? args[0] : "help";
var opts = Options.Parse(args.Skip(1));
try
{
    return verb switch
    {
        "kill" => Kill.Run(opts),
        "kill-writes" => KillWrites.Run(opts),
        "act" => KillWrites.ChildMain(opts),
        "fuzz" => Fuzz.Run(opts),
        "soak" => Soak.Run(opts),
        "net" => Net.Run(opts),
        "ci" => Ci(opts),
        "play" => Kill.Child(opts),
        "check" => Kill.Check(opts),
        "serve" => Serve.Run(opts),
        _ => Help(),
    };
}
catch (ArgumentException e)
{
    // Bad usage, such as a stray word or an unknown action, ends with 2, apart from the 1 of a
    // broken promise.
    Console.Error.WriteLine($"harness: {e.Message}");
    return 2;
}

static int Ci(Options o)
{
    // The short forms: a few hundred kills, a kill at each write boundary of each action, every fuzz case on one scene, 100,000 soak frames, every network fault once.
    int failed = 0;
    // Results are summed, not returned at the first failure, so the later harnesses still run; the
    // sum counts harnesses only while each returns 0 or 1.
    failed += Kill.Run(Options.Parse(["--kills", o.Get("kills", "200"), "--seed", o.Get("seed", "1")]));
    failed += KillWrites.Run(Options.Parse([]));
    failed += Fuzz.Run(Options.Parse(["--scenes", "Menu"]));
    failed += Soak.Run(Options.Parse(["--frames", "100000"]));
    // At 3 seconds Net shortens the client's limit to 0.75 s. In the menu 1 + 0.75 + 1 is under 3,
    // so a drip must end offline there; in a round 5 + 0.75 + 1 is not, so it must still be
    // online.
    failed += Net.Run(Options.Parse(["--seconds", "3"]));
    Console.WriteLine(failed == 0 ? "reliability: all promises held" : $"reliability: {failed} harness(es) found a broken promise");
    return failed == 0 ? 0 : 1;
}

static int Help()
{
    Console.WriteLine("""
        usage: TapTrio.Harness VERB [--name value ...]
          kill  --kills N [--seed S] [--window --app PATH]   SIGKILL a playing game at random moments, check every record
                [--hup N]                                    one kill in N a SIGHUP, to be ended on cleanly (default 4; 0: none)
          kill-writes [--actions a,b] [--rounds N]           SIGKILL at every write boundary of each action, check before-or-after
          fuzz  [--scenes A,B] [--files F,G] [--cases c,d]     damaged records in every scene that reads them
          soak  --frames N [--seed S]                          random taps over every scene; memory and errors
          net   [--seconds S]                                  a local server that answers, hangs, resets, fails, drips, is down
          check --data DIR [--label L]                         one kill's aftermath: whole records, a clean next start
          serve --url-file F [--answer A] [--answer-file G] [--log L]  the local web server until SIGTERM, answering as G says
          ci                                                   the short form of each
        """);
    // An unknown verb lands here as well, so a mistyped one fails a script.
    return 2;
}

public sealed class Options
{
    private readonly Dictionary<string, string> _values = new();
    public static Options Parse(IEnumerable<string> args)
    {
        var o = new Options();
        var list = args.ToList();
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"unexpected {list[i]}");
            var name = list[i][2..];
            // A name followed by another name, or by nothing, is a flag: "--window --app P" gives
            // window "true" and app "P". A value therefore can't begin with two dashes, though -1
            // can be given.
            bool flag = i + 1 >= list.Count || list[i + 1].StartsWith("--", StringComparison.Ordinal);
            // The increment steps over the value just taken; a repeated name keeps its last value.
            o._values[name] = flag ? "true" : list[++i];
        }
        return o;
    }
    public string Get(string name, string fallback) => _values.TryGetValue(name, out var v) ? v : fallback;
    public int Int(string name, int fallback) => int.Parse(Get(name, fallback.ToString(System.Globalization.CultureInfo.InvariantCulture)), System.Globalization.CultureInfo.InvariantCulture);
    public bool Flag(string name) => _values.ContainsKey(name);
    /// <summary>
    /// Empty pieces are dropped, so "a,,b" gives two names. A missing option gives an empty array,
    /// which KillWrites.Run takes as all actions.
    /// </summary>
    public string[] List(string name) => _values.TryGetValue(name, out var v) ? v.Split(',', StringSplitOptions.RemoveEmptyEntries) : [];
}
