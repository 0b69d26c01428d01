using Net.Http;
using Platform.Core;
using Platform.Testing;

namespace Net.Tests.Http;

/// <summary>A headless host, a scripted server, a scratch folder, and the time-outs put back afterwards.</summary>
[Collection(HttpCollection.Name)]
public abstract class HttpTest : IDisposable
{
    protected readonly TestHost host = TestHost.Start();
    protected readonly ScriptedServer server = new();
    protected readonly MemoryLogSink log = new();
    protected readonly string folder = Path.Combine(Path.GetTempPath(), "http-test-" + Guid.NewGuid().ToString("N"));

    protected HttpTest()
    {
        Directory.CreateDirectory(folder);
        Log.AddSink(log);
    }

    public void Dispose()
    {
        Log.RemoveSink(log);
        HttpClient.idleTimeoutSeconds = HttpClient.DefaultIdleTimeoutSeconds;
        HttpClient.downloadTimeoutSeconds = HttpClient.DefaultDownloadTimeoutSeconds;
        server.Dispose();
        host.Dispose();
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }

    /// <summary>Steps frames until the condition holds, giving the network real time between them (at most 10 s).</summary>
    protected void WaitFor(Func<bool> condition, string what) => host.WaitUntil(condition, what, outsideWork: true);

    /// <summary>Every call of a download's callback, with what lay at the target path at that moment.</summary>
    protected sealed class DownloadRecord
    {
        private readonly string m_path;

        public DownloadRecord(string path) => m_path = path;

        public readonly List<(string? error, float progress, string? fileText)> calls = new();

        public bool finished => calls.Any(c => c.error != null || c.progress >= 1f);

        public void OnResponse(string? error, float progress) =>
            calls.Add((error, progress, File.Exists(m_path) ? File.ReadAllText(m_path) : null));
    }

    protected DownloadRecord Download(string url, string path)
    {
        var record = new DownloadRecord(path);
        HttpClient.Download(url, path, record.OnResponse);
        WaitFor(() => record.finished, "download finished");
        return record;
    }

    /// <summary>Files left in the folder apart from the target (a part file would show here).</summary>
    protected string[] Leftovers(string target) =>
        Directory.GetFiles(folder).Where(f => f != target).Select(Path.GetFileName).ToArray()!;
}
