using System.Diagnostics.CodeAnalysis;
using Duskride.Platform.HighScores;
using Duskride.Runtime;

namespace Duskride.HighScores.Tests.Client;

/// <summary>Scores the list did not take before the game closed are sent on the next start, in order, exactly once.</summary>
[SuppressMessage("Design", "CA1001", Justification = "xunit releases what it holds through IAsyncLifetime.DisposeAsync.")]
public sealed class UnsentScoresTests : IAsyncLifetime
{
    private readonly TempFolder _folder = new();
    private HighScoreServer? _server;

    private string UnsentFile => _folder.File("unsent-scores.json");

    public async Task InitializeAsync() =>
        _server = await HighScoreServer.StartAsync(new HighScoreServerOptions { SqlitePath = _folder.File("scores.db"), SubmissionsPerWindow = 0 });

    public async Task DisposeAsync()
    {
        if (_server is not null)
            await _server.DisposeAsync();
        _folder.Dispose();
    }

    [Fact]
    public async Task Scores_waiting_at_exit_are_sent_on_the_next_start_in_order_and_once()
    {
        // First run: the list is down for ANN and CID, and the answer to BOB is lost after the server stored it.
        using (var host = new HeadlessHost())
        {
            var network = new FlakyNetwork();
            using var first = new HighScoreUploader(Task.FromResult<HighScoreClient?>(new HighScoreClient(_server!.BaseAddress, network, Patient)), host.Engine.Log, UnsentFile);
            foreach (var (name, score) in new[] { ("ANN", 120), ("BOB", 90), ("CID", 80) })
            {
                var sending = first.Send(new ScoreUpload(name, score, "sun"));
                StepUntil(host, first, () => sending.IsCompleted);
                Assert.False((await sending).Success);
            }

            Assert.Equal(["ANN", "BOB", "CID"], first.Unsent.Select(u => u.Name));
        }

        Assert.True(File.Exists(UnsentFile), "the waiting scores are on disk when the game closes");

        // Next start: both go out on their own, oldest first; BOB's repeat is recognised by its key.
        using (var host = new HeadlessHost())
        {
            using var uploader = new HighScoreUploader(Client(_server!.BaseAddress), host.Engine.Log, UnsentFile);
            Assert.Equal(3, uploader.Waiting);
            Assert.Equal(["ANN", "BOB", "CID"], uploader.Unsent.Select(u => u.Name));
            StepUntil(host, uploader, () => uploader.Waiting == 0);
        }

        using var reader = new HighScoreClient(_server.BaseAddress);
        var top = await reader.TopAsync(10, "sun");
        // BOB was stored in the first run; ANN and CID follow in the order they were sent.
        Assert.Equal(["BOB", "ANN", "CID"], top.OrderBy(e => e.Id).Select(e => e.Name));
        Assert.False(File.Exists(UnsentFile), "nothing is left to send");

        using (var host = new HeadlessHost())
        {
            using var third = new HighScoreUploader(Client(_server.BaseAddress), host.Engine.Log, UnsentFile);
            Assert.Equal(0, third.Waiting);
        }
    }

    [Fact]
    public void A_broken_file_of_unsent_scores_is_set_aside_and_the_game_goes_on()
    {
        File.WriteAllText(UnsentFile, "[{\"name\": \"ANN\", \"score\": ");
        using var host = new HeadlessHost();
        using var uploader = new HighScoreUploader(Client(_server!.BaseAddress), host.Engine.Log, UnsentFile);

        Assert.Equal(0, uploader.Waiting);
        Assert.True(File.Exists(UnsentFile + ".bad"));
        Assert.Contains(host.Diagnostics, d => d.Contains("cannot be read", StringComparison.Ordinal));
    }

    private static Task<HighScoreClient?> Client(Uri address) =>
        Task.FromResult<HighScoreClient?>(new HighScoreClient(address, Patient));

    // Long enough that BOB's entry always reaches a cold server on a busy machine before its answer is dropped.
    private static readonly TimeSpan Patient = TimeSpan.FromSeconds(30);

    private static void StepUntil(HeadlessHost host, HighScoreUploader uploader, Func<bool> done)
    {
        host.StepUntil(() =>
        {
            uploader.Tick(1f);
            return done();
        }, "the uploads");
        // One more tick settles what the last answer said.
        uploader.Tick(1f);
    }

    /// <summary>
    /// A connection that is down, except that BOB's entry reaches the server and then its answer is lost,
    /// as with a time-out after the commit.
    /// </summary>
    private sealed class FlakyNetwork : DelegatingHandler
    {
        public FlakyNetwork()
            : base(new SocketsHttpHandler())
        {
        }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
            if (!body.Contains("\"BOB\"", StringComparison.Ordinal))
                throw new HttpRequestException("Connection refused");
            using var answer = await base.SendAsync(request, cancellationToken);
            throw new HttpRequestException("the connection dropped before the answer arrived");
        }
    }
}
