/*
 * Tests a high score server over HTTP, on a store that a derived class supplies through
 * CreateBackendAsync. A test calls StartAsync, which makes the store on first use, starts a server
 * on it and returns that server with a client; later calls in the same test add servers over the
 * same store. The tests act through the client, and some also read the store directly through
 * Backend, which throws until StartAsync has made the store. Servers, clients and store are held
 * in fields, and DisposeAsync releases them after the test.
 */
using System.Net;
using System.Text;
using System.Text.Json;

namespace Duskride.HighScores.Tests;

/// <summary>
/// What the service promises, whatever holds the entries. Each store kind runs every test here
/// against the real server on 127.0.0.1 with a store of its own.
/// </summary>
public abstract class ScoreServiceContract : IAsyncLifetime
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so these fields belong to one test
    /// and need no reset.
    /// </summary>
    private readonly List<HighScoreServer> _servers = [];
    private readonly List<ApiClient> _clients = [];
    private StoreBackend? _backend;

    protected StoreBackend Backend => _backend ?? throw new InvalidOperationException("Start a server first.");

    /// <summary>
    /// Nothing is made here. The store comes with the first StartAsync, inside the test body, so
    /// that is also where a skip from CreateBackendAsync is raised.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        // The order matters: clients go first, then the servers, and the store last, because a
        // running server still uses it. A server that a test has already stopped is in the list
        // too and is disposed here all the same.
        _clients.ForEach(client => client.Dispose());
        foreach (var server in _servers)
            await server.DisposeAsync();
        // The store is still null when CreateBackendAsync skipped the test or failed.
        if (_backend is not null)
            await _backend.DisposeAsync();
    }

    [SkippableFact]
    public async Task A_submission_is_answered_with_the_stored_entry_and_ranked_best_first()
    {
        var (_, api) = await StartAsync();
        // A second of slack on both sides keeps the range check below from failing when the stored
        // time is rounded to a coarser unit.
        var before = DateTimeOffset.UtcNow.AddSeconds(-1);

        var ann = await api.SubmitAsync("ANN", 120);
        var bob = await api.SubmitAsync("BOB", 300);
        var cid = await api.SubmitAsync("CID", 120);

        Assert.Equal("ANN", ann.GetProperty("name").GetString());
        Assert.Equal(120, ann.GetProperty("score").GetInt32());
        Assert.InRange(ann.GetProperty("time").GetDateTimeOffset(), before, DateTimeOffset.UtcNow.AddSeconds(1));
        // Ids must grow in the order of submission; ANN and CID share the score 120, and the list
        // below expects the lower id first.
        Assert.True(cid.GetProperty("id").GetInt64() > ann.GetProperty("id").GetInt64());

        // Equal scores: the earlier entry ranks first.
        var list = await api.ListAsync();
        Assert.Equal(["BOB", "ANN", "CID"], list.Select(e => e.GetProperty("name").GetString()));
        // Comparing the raw text demands that the list shows an entry in exactly the JSON that
        // answered its submission, down to the order of the properties.
        Assert.Equal(bob.GetRawText(), list[0].GetRawText());

        using var health = await api.GetAsync("health");
        Assert.Equal("ok", await health.Content.ReadAsStringAsync());
    }

    [SkippableFact]
    public async Task Hostile_names_are_stored_as_typed_and_shown_escaped_on_the_page()
    {
        // The names cover markup, SQL fragments, text that is already escaped, direction controls,
        // characters outside the basic plane, an empty name and one of 32 characters, one short of
        // the length refused in the test of bad submissions.
        string[] names =
        [
            "<script>alert(1)</script>",
            "'; DROP TABLE highscores; --",
            "\" OR 1=1 --",
            "Bob'); DELETE FROM highscores;--",
            "&amp; &lt;b&gt;",
            "\u202Eevil\u202C bidi",
            "Zoë 👾 名前",
            "",
            new string('W', 32),
        ];
        var (_, api) = await StartAsync();
        // The scores fall from 1000 by one per name, so the ranked list must come back in the
        // order of the array and can be compared with it directly.
        for (var i = 0; i < names.Length; i++)
            await api.SubmitAsync(names[i], 1000 - i);

        var list = await api.ListAsync("?limit=100");
        Assert.Equal(names, list.Select(e => e.GetProperty("name").GetString()));

        var page = await api.PageAsync();
        Assert.Contains("<title>Duskride high scores</title>", page, StringComparison.Ordinal);
        // This holds for the whole page, so giving the page a plain script tag of its own would
        // also fail here.
        Assert.DoesNotContain("<script>", page, StringComparison.Ordinal);
        Assert.Contains("<bdi>&lt;script&gt;alert(1)&lt;/script&gt;</bdi>", page, StringComparison.Ordinal);
        // A name that already looks escaped must be escaped again: a typed "&amp;" becomes
        // "&amp;amp;" in the source, and the browser then shows what was typed.
        Assert.Contains("<bdi>&amp;amp; &amp;lt;b&amp;gt;</bdi>", page, StringComparison.Ordinal);
        Assert.Contains("<bdi>&#x27;; DROP TABLE highscores; --</bdi>", page, StringComparison.Ordinal);
        // The expected text depends on the page's encoder: the emoji comes out as a numeric
        // reference, while the accented and Japanese letters stay as they are.
        Assert.Contains("<bdi>Zoë &#x1F47E; 名前</bdi>", page, StringComparison.Ordinal);
        Assert.Contains("(no name)", page, StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task Boards_keep_their_lists_apart_and_the_page_shows_each_one()
    {
        // A value of 0 lifts the limit on submissions; the test with a thousand of them depends on
        // the same setting.
        var (_, api) = await StartAsync(options => options.SubmissionsPerWindow = 0);
        await api.SubmitAsync("OLD", 50);
        var sun = await api.PostJsonAsync(new { name = "ANN", score = 120, board = "sun", boardTitle = "Sun ride" });
        await api.PostJsonAsync(new { name = "BOB", score = 300, board = "moon", boardTitle = "<b>Moon</b> ride" });
        // No title is sent this time, yet the page must still show "Sun ride" below, so a
        // submission without a title must not clear the one the board has.
        await api.PostJsonAsync(new { name = "CID", score = 90, board = "sun" });
        // A null board counts as no board: DOT lands on the main list, where its 70 ranks above
        // OLD's 50.
        await api.PostJsonAsync(new { name = "DOT", score = 70, board = (string?)null });

        Assert.Equal("sun", sun.GetProperty("board").GetString());
        Assert.Equal(["DOT", "OLD"], (await api.ListAsync()).Select(e => e.GetProperty("name").GetString()));
        Assert.False((await api.ListAsync())[0].TryGetProperty("board", out _), "main-list entries look as they did before boards");
        Assert.Equal(["ANN", "CID"], (await api.ListAsync("?board=sun")).Select(e => e.GetProperty("name").GetString()));
        Assert.Equal(["BOB"], (await api.ListAsync("?board=moon&limit=5")).Select(e => e.GetProperty("name").GetString()));
        // A well-formed board name that nobody has used gives an empty list, not an error.
        Assert.Empty(await api.ListAsync("?board=never-played"));

        var page = await api.PageAsync();
        Assert.Contains("<a href=\"?board=sun\"><bdi>Sun ride</bdi></a>", page, StringComparison.Ordinal);
        Assert.Contains("<bdi>&lt;b&gt;Moon&lt;/b&gt; ride</bdi>", page, StringComparison.Ordinal);
        // CID went to "sun" after BOB went to "moon", so "sun" leads the page although BOB has the
        // highest score.
        Assert.True(page.IndexOf("ANN", StringComparison.Ordinal) < page.IndexOf("BOB", StringComparison.Ordinal), "the board played last comes first");
        var moonPage = await api.PageAsync("?board=moon");
        Assert.Contains("BOB", moonPage, StringComparison.Ordinal);
        Assert.DoesNotContain("ANN", moonPage, StringComparison.Ordinal);

        // The cases break the name rule by an upper-case letter, a space, other punctuation, a
        // non-ASCII letter and a length one over 40. The last one holds a literal percent sign,
        // which EscapeDataString sends as %25, so the server sees the text "sun%00" and no NUL
        // character.
        string[] badBoards = ["Sun", "sun ride", "sun/..", "ü", new string('a', 41), "sun%00"];
        foreach (var board in badBoards)
        {
            using var post = await api.PostAsync(JsonSerializer.Serialize(new { name = "EVE", score = 1, board }));
            Assert.True(post.StatusCode == HttpStatusCode.BadRequest, board);
            Assert.Contains("must be 1 to 40 lower-case letters", await post.Content.ReadAsStringAsync(), StringComparison.Ordinal);
            using var get = await api.GetAsync("api/v1/scores?board=" + Uri.EscapeDataString(board));
            Assert.True(get.StatusCode == HttpStatusCode.BadRequest, board);
            using var html = await api.GetAsync("?board=" + Uri.EscapeDataString(board));
            Assert.True(html.StatusCode == HttpStatusCode.BadRequest, board);
        }

        // A parameter given twice is refused; the server must not quietly pick one of the two
        // values.
        using (var twice = await api.GetAsync("api/v1/scores?board=sun&board=moon"))
            Assert.Equal(HttpStatusCode.BadRequest, twice.StatusCode);
        using (var number = await api.PostAsync("""{"name":"EVE","score":1,"board":7}"""))
            Assert.Equal(HttpStatusCode.BadRequest, number.StatusCode);
        using (var longTitle = await api.PostAsync(JsonSerializer.Serialize(new { name = "EVE", score = 1, board = "sun", boardTitle = new string('t', 49) })))
            Assert.Equal(HttpStatusCode.BadRequest, longTitle.StatusCode);
        // The submission with the long title named a valid board, so this shows that a refused
        // title stops the whole entry and not just the title.
        Assert.DoesNotContain("EVE", (await api.ListAsync("?board=sun")).Select(e => e.GetProperty("name").GetString()));
    }

    [SkippableFact]
    public async Task A_repeated_idempotency_key_stores_one_entry_and_gets_the_first_answer()
    {
        var (server, api) = await StartAsync(options => options.SubmissionsPerWindow = 0);
        var key = Guid.NewGuid().ToString();

        var first = await api.PostJsonAsync(new { name = "ANN", score = 120, board = "sun" }, key);
        var again = await api.PostJsonAsync(new { name = "ANN", score = 120, board = "sun" }, key);

        // A retry racing itself: all in flight at once, some in one commit, still one entry.
        var racing = Guid.NewGuid().ToString();
        // Twenty requests share one key, and the check below wants a single distinct answer text,
        // so the requests that lose the race must get the winner's entry, id and time included.
        var answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => api.PostJsonAsync(new { name = "BOB", score = 90, board = "sun" }, racing)));

        Assert.Equal(first.GetRawText(), again.GetRawText());
        Assert.Single(answers.Select(a => a.GetRawText()).Distinct());
        // The same name and score sent twice without a key are two separate entries, hence the
        // count of 2 on the main list. Equal content alone must not be taken for a retry.
        await api.SubmitAsync("CID", 80);
        await api.SubmitAsync("CID", 80);
        Assert.Equal(["ANN", "BOB"], (await api.ListAsync("?board=sun")).Select(e => e.GetProperty("name").GetString()));
        Assert.Equal(2, (await api.ListAsync()).Length);

        // Another server on the same store answers the key the same way.
        await server.StopAsync();
        // The first server is stopped by now, so the answer to the old key has to come from the
        // store and not from a server's memory.
        var (_, later) = await StartAsync();
        Assert.Equal(first.GetRawText(), (await later.PostJsonAsync(new { name = "ANN", score = 120, board = "sun" }, key)).GetRawText());

        foreach (var bad in new[] { new string('k', 129), "two words", "tab\tkey" })
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "api/v1/scores") { Content = new StringContent(ApiClient.Body("EVE", 1), Encoding.UTF8, "application/json") };
            // Added without validation so that HttpClient does not judge the value itself and the
            // server gets to refuse it.
            request.Headers.TryAddWithoutValidation("Idempotency-Key", bad);
            using var response = await later.SendAsync(request);
            Assert.True(response.StatusCode == HttpStatusCode.BadRequest, bad);
        }

        // Reads the store directly, past any list a server may have cached: ANN and BOB are there
        // once each, and the retry on the later server added nothing.
        Assert.Equal(2, (await Backend.OpenStoreTopAsync("sun")).Count);
    }

    [SkippableFact]
    public async Task An_operator_with_the_token_hides_and_restores_an_entry_on_every_list_at_once()
    {
        const string token = "test-admin-token-0123456789";
        var (_, api) = await StartAsync(options =>
        {
            options.SubmissionsPerWindow = 0;
            options.AdminToken = token;
        });
        var rudeKey = Guid.NewGuid().ToString();
        var rude = await api.PostJsonAsync(new { name = "RUDE", score = 999, board = "sun" }, rudeKey);
        await api.PostJsonAsync(new { name = "ANN", score = 120, board = "sun" });
        var id = rude.GetProperty("id").GetInt64();

        // In turn: no header, a wrong token, the right token without a scheme, and the right token
        // under the wrong scheme. Each must get 401.
        foreach (var authorization in new[] { null, "Bearer wrong-token-0123456789", token, "Basic " + token })
        {
            using var refused = await api.AdminAsync(HttpMethod.Post, $"admin/v1/entries/{id}/hide", authorization);
            Assert.True(refused.StatusCode == HttpStatusCode.Unauthorized, authorization);
        }

        // Shows that the refused calls hid nothing. It also has the page served just before the
        // hide, so a stale copy would be caught by the checks that follow.
        Assert.Contains("RUDE", await api.PageAsync(), StringComparison.Ordinal);
        using (var hide = await api.AdminAsync(HttpMethod.Post, $"admin/v1/entries/{id}/hide", "Bearer " + token))
        {
            Assert.Equal(HttpStatusCode.OK, hide.StatusCode);
            Assert.True(JsonDocument.Parse(await hide.Content.ReadAsStringAsync()).RootElement.GetProperty("hidden").GetBoolean());
        }

        // Gone at once: from its board, the page and the board's page.
        Assert.Equal(["ANN"], (await api.ListAsync("?board=sun")).Select(e => e.GetProperty("name").GetString()));
        Assert.DoesNotContain("RUDE", await api.PageAsync(), StringComparison.Ordinal);
        Assert.DoesNotContain("RUDE", await api.PageAsync("?board=sun"), StringComparison.Ordinal);

        // Its sender's retry is answered as before, and does not bring it back.
        Assert.Equal(rude.GetProperty("id").GetInt64(), (await api.PostJsonAsync(new { name = "RUDE", score = 999, board = "sun" }, rudeKey)).GetProperty("id").GetInt64());
        Assert.Equal(["ANN"], (await api.ListAsync("?board=sun")).Select(e => e.GetProperty("name").GetString()));

        using (var recent = await api.AdminAsync(HttpMethod.Get, "admin/v1/entries?limit=5", "Bearer " + token))
        {
            var entries = JsonDocument.Parse(await recent.Content.ReadAsStringAsync()).RootElement.EnumerateArray().ToList();
            // The operator's list includes hidden entries and puts the newest first: ANN was sent
            // after RUDE and leads despite the lower score.
            Assert.Equal(["ANN", "RUDE"], entries.Select(e => e.GetProperty("name").GetString()));
            Assert.Equal([false, true], entries.Select(e => e.GetProperty("hidden").GetBoolean()));
        }

        using (var restore = await api.AdminAsync(HttpMethod.Post, $"admin/v1/entries/{id}/restore", "Bearer " + token))
            Assert.Equal(HttpStatusCode.OK, restore.StatusCode);
        // The restored entry takes its old rank again, 999 above 120.
        Assert.Equal(["RUDE", "ANN"], (await api.ListAsync("?board=sun")).Select(e => e.GetProperty("name").GetString()));

        // With a valid token an unknown id gives 404, which keeps it apart from the 401 of a
        // refused caller.
        using (var missing = await api.AdminAsync(HttpMethod.Post, "admin/v1/entries/987654321/hide", "Bearer " + token))
            Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);

        // A server without a token has no admin endpoints at all.
        var (_, plain) = await StartAsync();
        using var none = await plain.AdminAsync(HttpMethod.Get, "admin/v1/entries", "Bearer " + token);
        Assert.Equal(HttpStatusCode.NotFound, none.StatusCode);
    }

    [SkippableFact]
    public async Task The_limit_defaults_to_ten_and_is_clamped_to_one_to_a_hundred()
    {
        var (_, api) = await StartAsync(options => options.SubmissionsPerWindow = 0);
        // 105 entries are more than the cap of 100, so the cap shows in the counts. The scores 1
        // to 105 are distinct, so the top one is 105 in whatever order the parallel submissions
        // arrive.
        await Task.WhenAll(Enumerable.Range(1, 105).Select(score => api.SubmitAsync("P" + score, score)));

        (string Query, int Count)[] cases =
        [
            ("", 10),
            ("?limit=", 10),
            ("?limit=1", 1),
            ("?limit=0", 1),
            ("?limit=-7", 1),
            ("?limit=37", 37),
            ("?limit=100", 100),
            ("?limit=101", 100),
            ("?limit=99999999999999999999999", 100),
        ];
        // An empty value counts as not given and yields 10. Numbers outside the range move to the
        // nearer end, so -7 gives 1 and 101 gives 100; the last case exceeds a 64-bit integer and
        // must still give 100, not a parse error.
        foreach (var (query, count) in cases)
        {
            var list = await api.ListAsync(query);
            Assert.True(count == list.Length, $"{query}: {list.Length} entries");
            Assert.Equal(105, list[0].GetProperty("score").GetInt32());
        }

        // These are refused because they are not a single whole number; %2B decodes to a plus sign
        // with no digits after it.
        foreach (var query in new[] { "?limit=ten", "?limit=1.5", "?limit=1&limit=2", "?limit=%2B" })
        {
            using var response = await api.GetAsync("api/v1/scores" + query);
            Assert.True(response.StatusCode == HttpStatusCode.BadRequest, query);
            Assert.Contains("limit", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }
    }

    [SkippableFact]
    public async Task Bad_submissions_are_refused_with_a_message_and_nothing_is_stored()
    {
        (string Body, string? ContentType, HttpStatusCode Status, string Message)[] cases =
        [
            (ApiClient.Body(new string('x', 33), 1), "application/json", HttpStatusCode.BadRequest, "33 characters"),
            (ApiClient.Body(string.Concat(Enumerable.Repeat("👾", 33)), 1), "application/json", HttpStatusCode.BadRequest, "33 characters"),
            (ApiClient.Body("line\nbreak", 1), "application/json", HttpStatusCode.BadRequest, "U+000A"),
            (ApiClient.Body("nul\0", 1), "application/json", HttpStatusCode.BadRequest, "U+0000"),
            (ApiClient.Body("del\u007F", 1), "application/json", HttpStatusCode.BadRequest, "U+007F"),
            (ApiClient.Body("c1\u0085", 1), "application/json", HttpStatusCode.BadRequest, "U+0085"),
            ("""{"name":"\ud800","score":1}""", "application/json", HttpStatusCode.BadRequest, "not valid Unicode"),
            ("""{"name":"ANN","score":-1}""", "application/json", HttpStatusCode.BadRequest, "0 to 2147483647"),
            ("""{"name":"ANN","score":2147483648}""", "application/json", HttpStatusCode.BadRequest, "0 to 2147483647"),
            ("""{"name":"ANN","score":1.5}""", "application/json", HttpStatusCode.BadRequest, "whole number"),
            ("""{"name":"ANN","score":"12"}""", "application/json", HttpStatusCode.BadRequest, "whole number"),
            ("""{"name":"ANN","score":1e3}""", "application/json", HttpStatusCode.BadRequest, "whole number"),
            ("""{"name":7,"score":1}""", "application/json", HttpStatusCode.BadRequest, "must be a JSON string"),
            ("""{"name":null,"score":1}""", "application/json", HttpStatusCode.BadRequest, "must be a JSON string"),
            ("""{"score":1}""", "application/json", HttpStatusCode.BadRequest, "\"name\" is missing"),
            ("""{"name":"ANN"}""", "application/json", HttpStatusCode.BadRequest, "\"score\" is missing"),
            ("""{"name":"ANN","name":"BOB","score":1}""", "application/json", HttpStatusCode.BadRequest, "given twice"),
            ("""{"name":"ANN","score":1""", "application/json", HttpStatusCode.BadRequest, "not valid JSON"),
            ("""{"name":"ANN","score":1} {}""", "application/json", HttpStatusCode.BadRequest, "not valid JSON"),
            ("""["ANN",1]""", "application/json", HttpStatusCode.BadRequest, "not a JSON object"),
            ("", "application/json", HttpStatusCode.BadRequest, "not valid JSON"),
            ("name=ANN&score=1", "application/x-www-form-urlencoded", HttpStatusCode.UnsupportedMediaType, "application/json"),
            (ApiClient.Body("ANN", 1), "text/plain", HttpStatusCode.UnsupportedMediaType, "application/json"),
            (ApiClient.Body("ANN", 1), null, HttpStatusCode.UnsupportedMediaType, "application/json"),
        ];
        var (_, api) = await StartAsync(options => options.SubmissionsPerWindow = 0);

        // Name length is counted in characters and not in UTF-16 units: 33 emoji are 66 units, yet
        // the message must say 33. For scores, 2147483648 is one past the largest int, and 1e3 is
        // refused for its notation although its value is whole.
        foreach (var (body, contentType, status, message) in cases)
        {
            using var response = await api.PostAsync(body, contentType);
            var text = await response.Content.ReadAsStringAsync();
            Assert.True(response.StatusCode == status, $"{body} → {(int)response.StatusCode} {text}");
            // The message is searched in the parsed error text, because quotes such as those
            // around "name" are escaped in the raw JSON and would not match there.
            var error = JsonDocument.Parse(text).RootElement.GetProperty("error").GetString();
            Assert.True(error!.Contains(message, StringComparison.Ordinal), $"{body} → {error}");
        }

        // One look after the loop covers every case above, and it has to come before the accepted
        // submission below.
        Assert.Empty(await api.ListAsync());

        // Unknown fields are ignored rather than refused, so a newer client still gets through.
        using var extra = await api.PostAsync("""{"name":"ANN","score":5,"ride":"sun","nested":{"a":[1,2]}}""");
        Assert.Equal(HttpStatusCode.Created, extra.StatusCode);
    }

    [SkippableFact]
    public async Task Bodies_over_4096_bytes_are_refused_with_413()
    {
        var (server, api) = await StartAsync(options => options.SubmissionsPerWindow = 0);
        static string Padded(int size)
        {
            var body = ApiClient.Body("ANN", 1);
            // Dropping the closing brace takes 1 character away, and the pad field adds 8 before
            // the filler and 2 after it, a net 9. A body of 24 characters thus gets 4063 of filler
            // to reach 4096.
            return body[..^1] + ",\"pad\":\"" + new string('p', size - body.Length - 9) + "\"}";
        }

        // Checks the helper itself, since the two requests below test the limit to the byte and
        // mean nothing if the padding is off by one.
        Assert.Equal(4096, Encoding.UTF8.GetByteCount(Padded(4096)));
        using (var fits = await api.PostAsync(Padded(4096)))
            Assert.Equal(HttpStatusCode.Created, fits.StatusCode);
        using (var over = await api.PostAsync(Padded(4097)))
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, over.StatusCode);

        // Without a length up front the server must stop reading at the limit, not take it all in.
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        var content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(Padded(50_000))));
        content.Headers.ContentType = new("application/json");
        using var request = new HttpRequestMessage(HttpMethod.Post, "api/v1/scores") { Content = content };
        // A memory stream has a known length, which HttpClient would otherwise announce; chunked
        // encoding makes it send the body without one.
        request.Headers.TransferEncodingChunked = true;
        using var response = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Contains("4096", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);

        // The one entry is from the body that fitted, so neither oversized request left anything
        // behind.
        Assert.Single(await api.ListAsync());
    }

    [SkippableFact]
    public async Task A_client_address_sending_too_fast_gets_429_and_the_health_check_is_never_limited()
    {
        var (_, api) = await StartAsync(options =>
        {
            options.SubmissionsPerWindow = 3;
            options.ReadsPerWindow = 5;
            // The window is far longer than the test takes, so the allowances are not renewed
            // between the requests counted here.
            options.RateLimitWindow = TimeSpan.FromMinutes(5);
        });

        for (var i = 0; i < 3; i++)
            await api.SubmitAsync("ANN", i);
        // The score 99 marks the refused submission, so that the last check can look for it; the
        // accepted ones have 0 to 2.
        using (var refused = await api.PostAsync(ApiClient.Body("ANN", 99)))
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
            Assert.NotNull(refused.Headers.RetryAfter);
            Assert.Contains("Too many requests", await refused.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }

        // Reads have their own allowance: the refused submissions did not use it up.
        Assert.Equal(3, (await api.ListAsync()).Length);
        // The list call above was the first read and these four pages make five, which uses up the
        // allowance. The API and the page draw on the same one, so the next read is refused.
        for (var i = 0; i < 4; i++)
            await api.PageAsync();
        using (var refusedRead = await api.GetAsync("api/v1/scores"))
            Assert.Equal(HttpStatusCode.TooManyRequests, refusedRead.StatusCode);

        // By now both allowances are spent, and 20 checks are more than either would have let
        // through.
        for (var i = 0; i < 20; i++)
        {
            using var health = await api.GetAsync("health");
            Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        }

        // The store is asked directly because the server would answer another read with 429.
        Assert.DoesNotContain(99, (await Backend.OpenStoreTopAsync()).Select(e => e.Score));
    }

    [SkippableFact]
    public async Task A_thousand_concurrent_submissions_are_all_stored()
    {
        const int count = 1000;
        var (server, api) = await StartAsync(options => options.SubmissionsPerWindow = 0);

        // 1009 is a prime above the count, so the 1000 scores are all different, and they do not
        // simply rise with i: 144 gives 1008 and 145 gives 6. Ranking therefore cannot pass by
        // mere order of arrival.
        var answers = await Task.WhenAll(Enumerable.Range(0, count).Select(i => api.SubmitAsync("rider " + i, i * 7 % 1009)));
        Assert.Equal(count, answers.Select(a => a.GetProperty("id").GetInt64()).Distinct().Count());

        // The server is stopped before the store is read, so the comparison covers what was really
        // written and not what a running server still held.
        await server.StopAsync();
        // ToDictionary throws on a repeated id, so this line also checks that ids are unique in
        // the store.
        var stored = (await Backend.OpenStoreTopAsync()).ToDictionary(e => e.Id);
        Assert.Equal(count, stored.Count);
        foreach (var answer in answers)
        {
            var entry = stored[answer.GetProperty("id").GetInt64()];
            Assert.Equal(answer.GetProperty("name").GetString(), entry.Name);
            Assert.Equal(answer.GetProperty("score").GetInt32(), entry.Score);
        }

        // A server started afterwards ranks the same entries.
        var (_, again) = await StartAsync();
        var top = await again.ListAsync("?limit=100");
        // The expected ranking is worked out here from the stored entries, by score from the top
        // and then by id, and cut to the 100 that the request asks for.
        Assert.Equal(stored.Values.OrderByDescending(e => e.Score).ThenBy(e => e.Id).Take(100).Select(e => e.Id), top.Select(e => e.GetProperty("id").GetInt64()));
    }

    /// <summary>Makes the store for this test; may skip it when that kind of store cannot be had.</summary>
    protected abstract Task<StoreBackend> CreateBackendAsync();

    /// <summary>Starts a server on this test's store; every call after the first reuses the same store.</summary>
    private protected async Task<(HighScoreServer Server, ApiClient Api)> StartAsync(Action<HighScoreServerOptions>? configure = null)
    {
        // If CreateBackendAsync throws to skip the test, the field stays null and DisposeAsync has
        // no store to release.
        _backend ??= await CreateBackendAsync();
        // Options are asked for anew for each server. The admin test relies on this: its second
        // server must start without the token given to the first.
        var options = _backend.Options();
        configure?.Invoke(options);
        var server = await HighScoreServer.StartAsync(options);
        // Recorded straight after the start, so that DisposeAsync stops the server even if the
        // test fails on its next step.
        _servers.Add(server);
        var api = new ApiClient(server.BaseAddress);
        _clients.Add(api);
        return (server, api);
    }
}
