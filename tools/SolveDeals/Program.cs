/*
 * Solves many solitaire deals at once and prints how often they are won, lost or left undecided.
 * Main reads the options, then starts worker threads that draw deal indices from one shared
 * counter, build the deck for each, solve it and replay any win to check it. Each worker writes
 * only the result slot of the index it drew, so the array needs no lock. A stop signal cancels a
 * shared token, which the workers and the searches get. After all workers are joined, the main
 * thread alone drops the unfinished slots and computes the figures.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Game.Tests.Solitaire.Solver;
using Solitaire.Solver;

namespace SolveDeals;

/// <summary>
/// Solves N random deals (drawn with the table's shuffle, deal i from seed S + i) in parallel and prints the
/// share won with its 95 % interval, the share left unknown, and the solve times. --seeds FILE solves the
/// deals of the seeds listed there (one a line) instead. --numbers F solves the game's deal numbers F, F + 1, ...
/// (the decks the table deals for them) instead of seeds. --check-lost P searches every deal the solver calls
/// lost within P positions again with the plain search of the tests (no shortcuts, up to --check-budget
/// tables each) and counts those it wins: there must be none. Ctrl-C (or SIGTERM) stops a long run and prints
/// the figures of the deals solved by then (the deals under way are left out).
/// </summary>
static class Program
{
    /// <summary>
    /// Returns 2 for bad options, 1 when no deal was finished or a check found a contradiction, and
    /// 0 otherwise.
    /// </summary>
    static int Main(string[] args)
    {
        int deals = 1000, draw = 3, threads = Math.Max(1, Environment.ProcessorCount / 2), seed = 1;
        long budget = 20_000_000;
        string? list = null;
        int[]? seeds = null;
        bool everyMove = false;
        int solverThreads = 1;
        // The first deal number, when the deals are the game's numbered deals rather than seeds.
        uint? firstNumber = null;
        long checkLost = 0, checkBudget = 3_000_000;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop's own i++ then steps past it: with "--draw 1" at
            // index 0, i becomes 1 and the loop goes on at 2. When the value is missing i stays
            // put, so the message names the option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
            try
            {
                switch (args[i])
                {
                    case "--deals": deals = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--draw": draw = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--threads": threads = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--budget": budget = long.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    // NumberStyles.None takes digits only, so a sign or a blank is refused as a
                    // format error.
                    case "--numbers": firstNumber = uint.Parse(Next(), NumberStyles.None, CultureInfo.InvariantCulture); break;
                    case "--list": list = Next(); break;
                    case "--every-move": everyMove = true; break;
                    case "--solver-threads": solverThreads = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    // Blank lines are skipped, but any other line that is not an int rejects the
                    // whole command line through the catch below.
                    case "--seeds": seeds = File.ReadAllLines(Next()).Where(l => l.Trim().Length > 0).Select(l => int.Parse(l.Trim(), CultureInfo.InvariantCulture)).ToArray(); break;
                    case "--check-lost": checkLost = long.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--check-budget": checkBudget = long.Parse(Next(), CultureInfo.InvariantCulture); break;
                    default: throw new ArgumentException("unknown option " + args[i]);
                }
            }
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentException or IOException)
            {
                Console.Error.WriteLine(e.Message);
                Console.Error.WriteLine("usage: " + Usage);
                return 2;
            }
        }
        // The list's length overrides --deals in whichever order the options came. An empty list
        // gives 0, which the check for positive values below refuses.
        if (seeds != null) deals = seeds.Length;
        // The last number is F + deals - 1, so F = 1 with 1000 deals ends at 1000. The sum is done
        // in ulong because it could wrap in uint and slip under the maximum.
        if (firstNumber is uint f && (f == 0 || seeds != null || f + (ulong)deals - 1 > DealNumber.Max))
        {
            Console.Error.WriteLine($"--numbers wants deal numbers from 1 to {DealNumber.Max} (and no --seeds)");
            return 2;
        }
        if (deals < 1 || (draw != 1 && draw != 3) || threads < 1 || solverThreads < 1 || budget < 1 || checkLost < 0 || checkBudget < 1)
        {
            Console.Error.WriteLine("deals, threads and budgets must be positive, draw 1 or 3");
            return 2;
        }

        // Returns long because seeds may be negative and deal numbers are uint, and no 32-bit type
        // holds both.
        long SeedOf(int d) => firstNumber is uint f ? f + (long)d : seeds != null ? seeds[d] : seed + d;
        var results = new (bool done, SolveOutcome outcome, double ms, long nodes, bool checkedWin, SolveOutcome plain)[deals];
        // Interlocked.Increment returns the new value, so next starts at -1 to make the first
        // index drawn 0.
        int next = -1, done = 0, wonSoFar = 0, lostSoFar = 0;
        using var stop = new CancellationTokenSource();
        void Stop(PosixSignalContext context)
        {
            // Keeps the signal from ending the process, so that Main can still join the workers
            // and print.
            context.Cancel = true;
            stop.Cancel();
        }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        var clock = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
        {
            // Each worker builds its own solver once and uses it for all its deals; no solver
            // instance is shared between workers.
            Func<Position, SolveResult> solve;
            if (solverThreads > 1)
            {
                var parallel = new ParallelSolver(solverThreads, budget, everyMove);
                solve = p => parallel.Solve(p, stop.Token);
            }
            else
            {
                var solver = new KlondikeSolver(budget, everyMove);
                solve = p => solver.Solve(p, stop.Token);
            }
            int d;
            // The token is tested first, so a stopped run draws no new index. At the end each
            // worker draws one index past the last deal and leaves.
            while (!stop.IsCancellationRequested && (d = Interlocked.Increment(ref next)) < deals)
            {
                var order = firstNumber != null ? DealNumber.Deck((uint)SeedOf(d)) : DeckShuffle.FromSeed((int)SeedOf(d));
                var position = Position.FromDeal(order, draw);
                long start = Stopwatch.GetTimestamp();
                var result = solve(position);
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                // Only a win has a move list to prove, so other outcomes pass. A win that fails
                // the replay is still counted as won, but is reported and changes the exit code.
                bool ok = result.outcome != SolveOutcome.Won || Replay.Wins(position, result.moves);
                // The plain search's answer on a quick loss; Unknown when not asked.
                var plain = SolveOutcome.Unknown;
                if (result.outcome == SolveOutcome.Lost && result.nodes <= checkLost)
                {
                    var answer = PlainSearch.Solve(position, checkBudget, stop.Token);
                    plain = answer.outcome;
                    // Nothing catches this on a worker thread, so it ends the whole process
                    // without the figures.
                    if (plain == SolveOutcome.Won && !Replay.Wins(position, answer.line)) throw new InvalidOperationException($"seed {SeedOf(d)}: the plain search's line does not win");
                    if (plain == SolveOutcome.Won) Console.Error.WriteLine($"seed {SeedOf(d)}: called lost after {result.nodes} positions, won by the plain search");
                }
                // Either search may have been cut short by the token, and its Unknown would then
                // inflate the undecided share, so the deal is dropped.
                if (stop.IsCancellationRequested) break;
                results[d] = (true, result.outcome, ms, result.nodes, ok, plain);
                if (result.outcome == SolveOutcome.Won) Interlocked.Increment(ref wonSoFar);
                else if (result.outcome == SolveOutcome.Lost) Interlocked.Increment(ref lostSoFar);
                // Each worker gets a different n, so just one of them prints each thousandth line.
                // The won and lost counts may already include deals of other workers not yet in n.
                int n = Interlocked.Increment(ref done);
                // Enough to tell where a long run stands if it has to be stopped.
                if (n % 1000 == 0) Console.Error.WriteLine($"{n} deals, {clock.Elapsed.TotalSeconds:F0} s: won {Volatile.Read(ref wonSoFar)}, lost {Volatile.Read(ref lostSoFar)}");
            }
        }) { IsBackground = true }).ToList();
        workers.ForEach(w => w.Start());
        // The results may be read only after this: joining makes the workers' writes visible here.
        workers.ForEach(w => w.Join());

        // Keeps the number of deals asked for, as deals becomes the number finished.
        int stopped = deals;
        // Must run before results is compacted, while an index still leads to its seed. Both
        // filters keep the same order, so solvedSeeds[i] belongs to results[i] afterwards.
        var solvedSeeds = results.Select((r, i) => (r, i)).Where(x => x.r.done).Select(x => SeedOf(x.i)).ToArray();
        results = results.Where(r => r.done).ToArray();
        deals = results.Length;
        // The shares divide by deals and the percentiles index into times, so neither may be
        // reached with nothing solved.
        if (deals == 0) return 1;
        int won = results.Count(r => r.outcome == SolveOutcome.Won);
        int lost = results.Count(r => r.outcome == SolveOutcome.Lost);
        int unknown = deals - won - lost;
        int bad = results.Count(r => !r.checkedWin);
        var times = results.Select(r => r.ms).OrderBy(t => t).ToArray();
        // Nearest-rank percentile on the sorted times: for 10 times, 0.5 gives index 4 and 0.99
        // gives ceil(9.9) - 1 = 9, the slowest.
        double Percentile(double p) => times[Math.Min(times.Length - 1, (int)Math.Ceiling(p * times.Length) - 1)];

        var (low, high) = Wilson(won, deals);
        string Range(int count) => firstNumber != null ? $"deal numbers {SeedOf(0)}..{SeedOf(count - 1)}"
            : seeds != null ? "seeds from the list" : $"seeds {seed}..{seed + count - 1}";
        // The deals finished before a stop may have gaps between them, so the range shown is that
        // of all the deals asked for.
        string which = deals < stopped ? $"stopped: the {deals} of {stopped} solved by then, among {Range(stopped)}" : Range(deals);
        Console.WriteLine($"draw {draw}, {deals} deals ({which}), budget {budget} positions{(everyMove ? ", every move" : "")}, {threads} threads{(solverThreads > 1 ? $" of {solverThreads} solver threads each" : "")}, {clock.Elapsed.TotalSeconds:F1} s");
        Console.WriteLine($"won      {won,7}  {Pct(won, deals)}  95 % interval {low * 100:F3} % .. {high * 100:F3} %");
        Console.WriteLine($"lost     {lost,7}  {Pct(lost, deals)}");
        Console.WriteLine($"unknown  {unknown,7}  {Pct(unknown, deals)}  (won if all of them were won: {Pct(won + unknown, deals)})");
        Console.WriteLine($"solve time  median {Percentile(0.5):F2} ms  p90 {Percentile(0.9):F2} ms  p99 {Percentile(0.99):F1} ms  max {times[^1]:F0} ms");
        Console.WriteLine($"decided within 1 s: {Pct(results.Count(r => r.outcome != SolveOutcome.Unknown && r.ms <= 1000), deals)}");
        // With an even count this takes the upper of the two middle values (index 2 of 4), while
        // the median time above takes the lower.
        Console.WriteLine($"positions  median {results.Select(r => r.nodes).OrderBy(x => x).ElementAt(deals / 2)}  max {results.Max(r => r.nodes)}");
        if (bad > 0) Console.WriteLine($"MOVE LISTS THAT DO NOT WIN: {bad}");
        int wrong = 0;
        if (checkLost > 0)
        {
            // Same condition as in the worker, so these are the deals the plain search was run on.
            var quick = results.Where(r => r.outcome == SolveOutcome.Lost && r.nodes <= checkLost).ToList();
            wrong = quick.Count(r => r.plain == SolveOutcome.Won);
            Console.WriteLine($"lost within {checkLost} positions: {quick.Count}; the plain search (up to {checkBudget} tables) finds {quick.Count(r => r.plain == SolveOutcome.Lost)} lost, {wrong} won, {quick.Count(r => r.plain == SolveOutcome.Unknown)} undecided");
            if (wrong > 0) Console.WriteLine($"DEALS CALLED LOST THAT ARE WON: {wrong}");
        }
        if (list != null)
            File.WriteAllLines(list, results.Select((r, i) => string.Create(CultureInfo.InvariantCulture, $"{solvedSeeds[i]}\t{r.outcome}\t{r.ms:F3}\t{r.nodes}")));
        return bad > 0 || wrong > 0 ? 1 : 0;
    }

    const string Usage = "SolveDeals [--deals N] [--draw 1|3] [--threads T] [--budget NODES] [--seed S] [--numbers F] [--list FILE] [--every-move] [--seeds FILE] [--solver-threads T] [--check-lost NODES] [--check-budget TABLES]";

    /// <summary>
    /// Multiplying by 100.0 first makes the division floating point; n must not be 0.
    /// </summary>
    static string Pct(int k, int n) => string.Create(CultureInfo.InvariantCulture, $"{100.0 * k / n,8:F3} %");

    /// <summary>The Wilson score interval of a share at 95 %.</summary>
    static (double low, double high) Wilson(int k, int n)
    {
        const double z = 1.959964;
        double p = (double)k / n, z2 = z * z;
        double centre = (p + z2 / (2 * n)) / (1 + z2 / n);
        // 4.0 comes first so that n * n is never formed in int, where it would overflow from 46341
        // deals on. The interval stays useful at the edges: 0 won of 10 gives 0 to about 27.8 %,
        // not a width of zero.
        double half = z * Math.Sqrt(p * (1 - p) / n + z2 / (4.0 * n * n)) / (1 + z2 / n);
        return (centre - half, centre + half);
    }
}
