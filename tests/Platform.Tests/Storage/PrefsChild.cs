using Platform.Storage;

/// <summary>
/// Lets this test assembly run as a child process that writes to a store until it is killed:
/// `dotnet exec Platform.Tests.dll` with DOTNET_STARTUP_HOOKS pointing at the same file and PREFS_CHILD set.
/// The runtime calls <see cref="Initialize"/> before the entry point; without PREFS_CHILD it returns at once.
/// (The runtime finds the hook by this exact name in the global namespace.)
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        string? mode = Environment.GetEnvironmentVariable("PREFS_CHILD");
        if (string.IsNullOrEmpty(mode)) return;
        Platform.Tests.Storage.PrefsChild.Run(mode, Environment.GetEnvironmentVariable("PREFS_CHILD_DB")!);
    }
}

namespace Platform.Tests.Storage
{
    internal static class PrefsChild
    {
        public const int BatchKeys = 300;

        public static void Run(string mode, string db)
        {
            Prefs.Open(db);
            var output = Console.Out;
            switch (mode)
            {
                case "set":
                    // One value of each type, then say so; the parent kills at once.
                    Prefs.SetInt("i", 42);
                    Prefs.SetFloat("f", 0.25f);
                    Prefs.SetString("s", "saved");
                    output.WriteLine("written");
                    output.Flush();
                    break;

                case "half-batch":
                    // Stops in the middle of a batch; the parent kills it there.
                    Prefs.Batch(() =>
                    {
                        for (int i = 0; i < BatchKeys; i++)
                        {
                            Prefs.SetInt("k" + i, 1);
                            if (i == BatchKeys / 2)
                            {
                                output.WriteLine("inside");
                                output.Flush();
                                Thread.Sleep(Timeout.Infinite);
                            }
                        }
                    });
                    break;

                case "batches":
                    // Batch after batch, each giving every key the batch's number, until killed at any moment.
                    for (int round = 1; ; round++)
                    {
                        Prefs.Batch(() =>
                        {
                            for (int i = 0; i < BatchKeys; i++) Prefs.SetInt("k" + i, round);
                        });
                        output.WriteLine(round);
                        output.Flush();
                    }
            }
            Thread.Sleep(Timeout.Infinite);
        }
    }
}
