/*
 * Exercises HttpClient downloads, gets and posts against a scripted local server. A test first
 * registers a route that decides what the server sends, then starts the request and waits for its
 * callback. For downloads it then checks the last recorded callback and what is on disk, since a
 * failed download must leave an existing target as it was. Settings such as
 * HttpClient.idleTimeoutSeconds and the handler are static, so the tests share them.
 */
using System.Text;
using Net.Http;

namespace Net.Tests.Http;

public sealed class HttpClientTests : HttpTest
{
    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    [Theory]
    [InlineData(404, "Not Found")]
    [InlineData(500, "")]
    [InlineData(204, "")]
    public void A_download_answered_with_another_status_than_200_reports_an_error_with_progress_0_and_keeps_the_previous_file(int status, string reason)
    {
        // A 204 response carries no content by the HTTP rules, so that case gets an empty body.
        // The other two send an error page that must not end up in the target.
        server.Route("/file", status, reason, status == 204 ? Array.Empty<byte>() : Utf8("an error page"));
        string target = Path.Combine(folder, "version.manifest");
        // Planting known text lets the test tell an untouched file from one that was overwritten
        // or deleted.
        File.WriteAllText(target, "previous");

        var record = Download(server.Url("/file"), target);

        var last = record.calls[^1];
        Assert.False(string.IsNullOrEmpty(last.error));
        // The reason phrase is empty in two of the cases, so the status number is what the error
        // must contain.
        Assert.Contains(status.ToString(), last.error);
        Assert.Equal(0f, last.progress);
        Assert.Equal("previous", File.ReadAllText(target));
        Assert.Empty(Leftovers(target));
        // Progress 1 stands for success, so it must not show up even briefly when the error page
        // has arrived in full.
        Assert.DoesNotContain(record.calls, c => c.progress >= 1f);
    }

    [Fact]
    public void An_empty_200_body_writes_an_empty_file_and_reports_progress_1()
    {
        server.Route("/empty", 200, "OK", Array.Empty<byte>());
        // The test creates neither "sub" nor "dir", so the download has to make the missing
        // folders itself.
        string target = Path.Combine(folder, "sub", "dir", "empty.txt");

        var record = Download(server.Url("/empty"), target);

        Assert.Equal((null, 1f, ""), record.calls[^1]);
        Assert.Equal(0, new FileInfo(target).Length);
    }

    [Fact]
    public void Progress_never_reports_1_before_the_file_is_written_and_the_old_file_stays_until_then()
    {
        var body = Utf8(new string('x', 200_000));
        // Two gates hold the transfer at its midpoint: halfSent tells the test that the first half
        // went out, and goOn keeps the server from sending the rest until the test allows it.
        var halfSent = new TaskCompletionSource();
        var goOn = new TaskCompletionSource();
        server.Route("/big", async (_, _, s, stop) =>
        {
            // The head announces all 200,000 bytes although only 100,000 follow at first, which is
            // how the client can report a fraction near 0.5.
            await ScriptedServer.WriteHead(s, 200, "OK", body.Length, stop);
            await s.WriteAsync(body.AsMemory(0, body.Length / 2), stop);
            await s.FlushAsync(stop);
            halfSent.SetResult();
            await goOn.Task.WaitAsync(stop);
            await s.WriteAsync(body.AsMemory(body.Length / 2), stop);
        });
        string target = Path.Combine(folder, "big.txt");
        File.WriteAllText(target, "old");
        var record = new DownloadRecord(target);

        // Started directly because the test must act while the transfer is still running, whereas
        // the Download helper hands back a finished record.
        HttpClient.Download(server.Url("/big"), target, record.OnResponse);
        // Both conditions are needed. A flush on the server does not mean the client has reported
        // the bytes, and releasing the second half too early could leave no callback between 0.4
        // and 0.6 for the check below.
        WaitFor(() => halfSent.Task.IsCompleted && record.calls.Any(c => c.progress > 0.4f), "half the body reported");
        goOn.SetResult();
        WaitFor(() => record.finished, "download finished");

        var before = record.calls.Take(record.calls.Count - 1).ToList();
        Assert.All(before, c => Assert.Null(c.error));
        Assert.All(before, c => Assert.InRange(c.progress, 0f, 0.99f));
        // fileText is the target's content as seen at each callback, so this proves the old file
        // stays readable until the final one.
        Assert.All(before, c => Assert.Equal("old", c.fileText));
        Assert.Contains(before, c => c.progress is > 0.4f and < 0.6f);
        // Comparing the sequence with its sorted self checks that progress never goes backwards;
        // repeated values are allowed.
        Assert.Equal(before.Select(c => c.progress).OrderBy(p => p), before.Select(c => c.progress));
        Assert.Equal((null, 1f, Encoding.UTF8.GetString(body)), record.calls[^1]);
        Assert.Empty(Leftovers(target));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stalled_server_ends_the_download_with_the_idle_timeout(bool afterPartOfTheBody)
    {
        // Must be set before the request starts. The same number comes back in the error text
        // checked below.
        HttpClient.idleTimeoutSeconds = 0.3;
        server.Route("/stall", async (_, _, s, stop) =>
        {
            // With true, the head and 100 of 1000 bytes arrive before the silence; with false, not
            // even a status line does. The idle timeout has to cover both.
            if (afterPartOfTheBody)
            {
                await ScriptedServer.WriteHead(s, 200, "OK", 1000, stop);
                await s.WriteAsync(new byte[100], stop);
                await s.FlushAsync(stop);
            }
            await Task.Delay(Timeout.Infinite, stop);
        });
        string target = Path.Combine(folder, "stalled.bin");
        File.WriteAllText(target, "previous");

        var record = Download(server.Url("/stall"), target);

        var last = record.calls[^1];
        Assert.Contains("no data received for 0.3 seconds", last.error);
        // A tenth of the body may have arrived, yet the failing callback goes back to 0 and does
        // not keep the last fraction.
        Assert.Equal(0f, last.progress);
        Assert.Equal("previous", File.ReadAllText(target));
        Assert.Empty(Leftovers(target));
    }

    [Fact]
    public void A_file_system_error_while_saving_reports_an_error_with_progress_0()
    {
        server.Route("/file", 200, "OK", Utf8("content"));
        // An ordinary file takes the place of the parent folder, so the folder can't be created
        // and nothing can be opened beneath it.
        string blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "a file where a folder should be");

        var record = Download(server.Url("/file"), Path.Combine(blocker, "target.txt"));

        var last = record.calls[^1];
        Assert.Contains("can not be saved", last.error);
        Assert.Equal(0f, last.progress);
    }

    [Theory]
    [InlineData("no-folder.txt")]
    [InlineData("")]
    public void A_download_path_without_a_folder_is_refused(string path)
    {
        // The route would answer properly, so a refusal can only come from the path.
        server.Route("/file", 200, "OK", Utf8("content"));
        var calls = new List<(string? error, float progress)>();

        HttpClient.Download(server.Url("/file"), path, (e, p) => calls.Add((e, p)));

        // There is no wait here: the refusal must be delivered before Download returns, and just
        // once.
        var (error, progress) = Assert.Single(calls);
        Assert.Contains("names no folder", error);
        Assert.Equal(0f, progress);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_download_larger_than_its_bound_stops_at_the_bound_and_leaves_nothing(bool announced)
    {
        // The bound lies inside the second chunk: one chunk is 65,536 bytes, two are 131,072.
        // Without an announced length the excess therefore shows only while the body is being
        // read.
        const int bound = 100_000;
        long written = 0;
        var chunk = new byte[64 * 1024];
        server.Route("/endless", async (_, _, s, stop) =>
        {
            // Announced: a length above the bound. Not announced: a body that runs until the connection closes.
            string head = announced
                ? "HTTP/1.1 200 OK\r\nContent-Length: 200000000\r\nConnection: close\r\n\r\n"
                : "HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n";
            await s.WriteAsync(Encoding.ASCII.GetBytes(head), stop);
            // The cap only keeps the test finite if the client reads on; normally a write fails
            // once the connection is gone.
            while (written < 200_000_000)
            {
                await s.WriteAsync(chunk, stop);
                Interlocked.Add(ref written, chunk.Length);
            }
        });
        string target = Path.Combine(folder, "file.bytes");
        File.WriteAllText(target, "previous");
        var record = new DownloadRecord(target);

        HttpClient.Download(server.Url("/endless"), target, bound, CancellationToken.None, record.OnResponse);
        WaitFor(() => record.finished, "download finished");

        var last = record.calls[^1];
        Assert.StartsWith(Platform.Assets.Updates.CatalogUpdates.TooLarge, last.error);
        Assert.Equal(0f, last.progress);
        Assert.Equal("previous", File.ReadAllText(target));
        Assert.Empty(Leftovers(target));
        // What the server got out before the connection went is what the sockets' buffers hold, not the body.
        Assert.InRange(Interlocked.Read(ref written), 0, 32L << 20);
    }

    [Fact]
    public void A_download_of_exactly_its_bound_is_written()
    {
        // The body equals the bound, which pins the limit as inclusive: 1000 bytes pass with a
        // bound of 1000.
        server.Route("/file", 200, "OK", new byte[1000]);
        string target = Path.Combine(folder, "file.bytes");
        var record = new DownloadRecord(target);

        HttpClient.Download(server.Url("/file"), target, 1000, CancellationToken.None, record.OnResponse);
        WaitFor(() => record.finished, "download finished");

        Assert.Equal((null, 1f), (record.calls[^1].error, record.calls[^1].progress));
        Assert.Equal(1000, new FileInfo(target).Length);
    }

    [Fact]
    public void A_cancelled_download_reports_an_error_and_leaves_nothing()
    {
        var started = new TaskCompletionSource();
        server.Route("/slow", async (_, _, s, stop) =>
        {
            await ScriptedServer.WriteHead(s, 200, "OK", 1000, stop);
            await s.WriteAsync(new byte[10], stop);
            await s.FlushAsync(stop);
            started.TrySetResult();
            await Task.Delay(Timeout.Infinite, stop);
        });
        string target = Path.Combine(folder, "file.bytes");
        var record = new DownloadRecord(target);
        using var cancel = new CancellationTokenSource();

        // The huge bound keeps the size limit out of play, so that the cancellation ends the
        // transfer.
        HttpClient.Download(server.Url("/slow"), target, long.MaxValue, cancel.Token, record.OnResponse);
        // Cancelling only after the server has sent part of the body tests a running transfer, not
        // a request that never got through.
        WaitFor(() => started.Task.IsCompleted, "the body started");
        cancel.Cancel();
        WaitFor(() => record.finished, "download finished");

        Assert.False(string.IsNullOrEmpty(record.calls[^1].error));
        Assert.False(File.Exists(target));
        // No earlier file was planted, so the folder must be completely empty, with no partial
        // file under another name.
        Assert.Empty(Directory.GetFiles(folder));
    }

    [Fact]
    public void A_download_to_a_file_directly_under_the_root_folder_calls_back()
    {
        server.Route("/file", 200, "OK", Utf8("content"));
        // The folder part of this path is just the root, an edge case for code that splits off the
        // folder. The random name avoids touching a real file there.
        string path = "/http-test-" + Guid.NewGuid().ToString("N") + ".txt";
        try
        {
            var record = Download(server.Url("/file"), path);

            // Written when the root folder may be written to, refused with a reason otherwise: either way it ends.
            var last = record.calls[^1];
            Assert.True(last.error == null ? last.progress == 1f && File.ReadAllText(path) == "content" : last.error.Length > 0);
        }
        finally
        {
            // File.Delete does not throw when the file is missing, so this also works after a
            // refused download.
            File.Delete(path);
        }
    }

    [Fact]
    public void A_get_answered_500_delivers_the_body_as_a_success()
    {
        // Unlike a download, a get treats any answered status as a success here: the error is null
        // and the caller receives the body text.
        server.Route("/broken", 500, "Internal Server Error", Utf8("server trouble"));
        (string? error, string? text)? answer = null;

        HttpClient.Get(server.Url("/broken"), (e, t) => answer = (e, t));
        WaitFor(() => answer != null, "answer");

        Assert.Equal((null, "server trouble"), answer);
    }

    [Fact]
    public void A_post_sends_its_data_as_a_form_body()
    {
        // The route echoes the method and the received body, so the answer itself proves what was
        // sent.
        server.Route("/form", (method, body, s, stop) => ScriptedServer.Write(s, 200, "OK", Utf8(method + " " + body), stop));
        (string? error, string? text)? answer = null;

        HttpClient.Post(server.Url("/form"), "name=ace&suit=spades", (e, t) => answer = (e, t));
        WaitFor(() => answer != null, "answer");

        Assert.Equal((null, "POST name=ace&suit=spades"), answer);
    }

    [Fact]
    public void Requests_to_a_closed_port_report_a_network_error()
    {
        int closed;
        // Starting a server and disposing it at once yields a port number on which nothing listens
        // any more.
        using (var probe = new ScriptedServer()) closed = probe.port;
        string url = $"http://127.0.0.1:{closed}/x";
        (string? error, string? text)? answer = null;

        HttpClient.Get(url, (e, t) => answer = (e, t));
        var record = Download(url, Path.Combine(folder, "x"));
        // The get was started before the download and reports on its own, so it may still be
        // pending when the download has finished.
        WaitFor(() => answer != null, "answer");

        Assert.NotNull(answer!.Value.error);
        Assert.Null(answer.Value.text);
        Assert.Contains("request to " + url + " failed", record.calls[^1].error);
        Assert.Equal(0f, record.calls[^1].progress);
    }

    [Fact]
    public void The_handler_lives_on_one_object_that_survives_scene_loads()
    {
        var first = HttpClient.handler;

        Assert.Equal(HttpHandler.ObjectName, first.sceneObject.name);
        Assert.Equal(Platform.Scene.SceneManager.PersistentSceneName, first.sceneObject.scene?.name);
        // Reading the property again must give the same instance, not build a second handler.
        Assert.Same(first, HttpClient.handler);
    }
}
