using ContentUpdate;

// Makes and serves signed content updates.
//   keygen --private FILE --public FILE
//       a new P-256 key pair; build the game with ContentUpdatePublicKeyFile=<public FILE> so it accepts packages
//       signed with the private one. Keep the private key out of the repository.
//   pack --content DIR --key FILE --version V --out DIR [--base DIR] [--url URL] [--platform NAME]
//       a signed update package of the content folder (only the files that differ from --base are included)
//   serve --root DIR [--port N] [--kbps N]
//       serves a folder (the --out of pack) on 127.0.0.1 until Ctrl+C (default port 8400), at N kilobytes a
//       second when asked (to watch the progress of an update)
try
{
    if (args.Length == 0 || args[0] is "--help" or "-h") return Usage(0);
    var options = Options(args.Skip(1).ToArray());
    string Need(string name) => options.TryGetValue(name, out var v) ? v : throw new ToolException($"{args[0]} needs --{name}");
    switch (args[0])
    {
        case "keygen":
            KeyFiles.Write(Need("private"), Need("public"));
            Console.WriteLine($"private key: {Need("private")} (keep it secret, never commit it)");
            Console.WriteLine($"public key:  {Need("public")} (build with ContentUpdatePublicKeyFile={Path.GetFullPath(Need("public"))})");
            return 0;
        case "pack":
            var result = Packager.Pack(new Packager.Options(Need("content"), options.GetValueOrDefault("base"),
                KeyFiles.ReadPrivate(Need("key")), Need("version"), options.GetValueOrDefault("url"), Need("out"),
                options.GetValueOrDefault("platform") ?? Platform.App.Application.platformName));
            Console.WriteLine($"package {result.folder}: {result.files} files in the catalog, {result.changed} changed ({result.changedBytes} bytes)");
            return 0;
        case "serve":
            string root = Need("root");
            if (!Directory.Exists(root)) throw new ToolException($"no folder at {root}");
            int port = options.TryGetValue("port", out var p) && int.TryParse(p, out int n) && n is >= 0 and <= 65535
                ? n : options.ContainsKey("port") ? throw new ToolException("--port wants a number from 0 to 65535") : 8400;
            int kbps = options.TryGetValue("kbps", out var k) && int.TryParse(k, out int rate) && rate > 0
                ? rate : options.ContainsKey("kbps") ? throw new ToolException("--kbps wants a positive number") : 0;
            using (var server = new ContentServer(root, port)
                   {
                       bytesPerSecond = kbps * 1024,
                       onRequest = (line, status) => Console.WriteLine($"{status} {line}"),
                   })
            {
                Console.WriteLine($"serving {Path.GetFullPath(root)} at {server.url} (Ctrl+C stops)");
                var stop = new TaskCompletionSource();
                Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
                AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
                stop.Task.Wait();
            }
            return 0;
        default:
            throw new ToolException($"unknown command \"{args[0]}\"");
    }
}
catch (ToolException e)
{
    Console.Error.WriteLine("ContentUpdate: " + e.Message);
    return 2;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Net.Sockets.SocketException)
{
    Console.Error.WriteLine("ContentUpdate: " + e.Message);
    return 1;
}

static Dictionary<string, string> Options(string[] rest)
{
    var map = new Dictionary<string, string>(StringComparer.Ordinal);
    for (int i = 0; i < rest.Length; i++)
    {
        if (!rest[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= rest.Length)
            throw new ToolException($"unexpected argument \"{rest[i]}\" (options are --name value)");
        map[rest[i][2..]] = rest[++i];
    }
    return map;
}

static int Usage(int code)
{
    Console.WriteLine("""
        usage: ContentUpdate keygen --private FILE --public FILE
               ContentUpdate pack --content DIR --key FILE --version V --out DIR [--base DIR] [--url URL] [--platform NAME]
               ContentUpdate serve --root DIR [--port N] [--kbps N]
        """);
    return code;
}
