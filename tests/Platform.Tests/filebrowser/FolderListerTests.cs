/*
 * Checks how a path on the real disk becomes a listing, including links, locked folders, pipes,
 * sockets and names that are not valid text. Each test works in its own temporary folder, which
 * MakeOddFolder fills with one shared set of awkward entries and Dispose clears away. The last
 * tests need no disk: they cover the natural order of names, the music folder setting and the
 * texts for lengths and sizes.
 */
using Duskride.Platform.FileBrowser;

namespace Duskride.Platform.Tests.FileBrowser;

// The odd folders are made with Unix links, modes and byte names.
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class FolderListerTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("duskride-folders-").FullName;

    public void Dispose()
    {
        // MakeOddFolder takes all rights from this folder, so its owner gets them back before the
        // tree is removed. Tests that did not call it have no such folder.
        var locked = Path.Combine(_root, "locked");
        if (Directory.Exists(locked))
            File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        OddFolders.RemoveTree(_root);
    }

    private string At(string name) => Path.Combine(_root, name);

    /// <summary>
    /// Gives ten listed entries: four folders counting the link "up", three songs and three that
    /// cannot be opened. The picture is only counted in the note, and the hidden file appears
    /// nowhere. Tests below rely on these numbers.
    /// </summary>
    private void MakeOddFolder()
    {
        Directory.CreateDirectory(At("Beta"));
        Directory.CreateDirectory(At("alpha"));
        Directory.CreateDirectory(At("locked"));
        OddFolders.WriteFile(At("Track 10.mp3"), 300);
        OddFolders.WriteFile(At("Track 2.mp3"), 200);
        OddFolders.WriteFile(At("song.FLAC"), 100);
        OddFolders.WriteFile(At("cover.jpg"), 10);
        OddFolders.WriteFile(At(".hidden.mp3"), 10);
        File.CreateSymbolicLink(At("gone.mp3"), At("nowhere.mp3"));
        // A link to itself, so following it never reaches a file.
        File.CreateSymbolicLink(At("loop"), At("loop"));
        Directory.CreateSymbolicLink(At("up"), _root);
        OddFolders.CreateBadlyNamedFile(_root, "bad", ".mp3");
        // The folder still lists as an ordinary one in its parent, since its own contents are not
        // read until it is opened.
        File.SetUnixFileMode(At("locked"), UnixFileMode.None);
    }

    [Fact]
    public void An_odd_folder_lists_folders_then_songs_in_natural_order_and_shows_what_cannot_be_opened_with_a_note()
    {
        MakeOddFolder();
        var listing = FolderLister.Open(_root, CancellationToken.None);

        Assert.Null(listing.Error);
        Assert.Equal(
            [
                ("alpha", EntryKind.Folder, null), ("Beta", EntryKind.Folder, null), ("locked", EntryKind.Folder, null), ("up", EntryKind.Folder, "link"),
                ("song.FLAC", EntryKind.Song, null), ("Track 2.mp3", EntryKind.Song, null), ("Track 10.mp3", EntryKind.Song, null),
                ("bad?.mp3", EntryKind.Unavailable, "the name is not valid UTF-8"), ("gone.mp3", EntryKind.Unavailable, "the link leads nowhere"),
                ("loop", EntryKind.Unavailable, "the link leads round in a loop"),
            ],
            listing.Entries.Select(e => (e.DisplayName, e.Kind, e.Note)));
        // The sizes rise in natural order, so this also shows that each size stayed with its song:
        // Track 2 has 200 bytes and Track 10 has 300.
        Assert.Equal([100L, 200L, 300L], listing.Entries.Where(e => e.Kind == EntryKind.Song).Select(e => e.Size));
        Assert.Equal((4, 3), (listing.Folders, listing.Songs));
        Assert.Equal("3 entries cannot be opened; 1 file is not a song", listing.Note);
    }

    /// <summary>
    /// The controls are dropped, not replaced: the second name loses three characters and reads
    /// "abc.ogg".
    /// </summary>
    [Theory]
    [InlineData("song\u202Egpj.mp3", "songgpj.mp3")] // a right-to-left override cannot make ".mp3" read as ".jpg" nor turn the line
    [InlineData("a\u2067b\u2069c\u200F.ogg", "abc.ogg")]
    [InlineData("\u05E9\u05D9\u05E8.mp3", "\u05E9\u05D9\u05E8.mp3")] // a Hebrew name without controls stays as it is
    [InlineData("plain.wav", "plain.wav")]
    public void Direction_controls_in_a_name_are_shown_isolated(string name, string shown) =>
        Assert.Equal(shown, new FolderEntry(name, "/music/" + name, EntryKind.Song).DisplayName);

    [Fact]
    public void A_folder_that_cannot_be_read_gives_a_reason_instead_of_entries()
    {
        MakeOddFolder();
        // Mode 755 lets other users pass through the temporary root, which starts out open to its
        // owner only. Without it the refusal could come from the root and not from the locked
        // folder.
        File.SetUnixFileMode(_root, (UnixFileMode)0b111_101_101);
        var listing = OddFolders.AsOrdinaryUser(() => FolderLister.Open(At("locked"), CancellationToken.None));
        Assert.Equal("cannot open this folder: permission denied", listing.Error);
        Assert.Empty(listing.Entries);
    }

    [Theory]
    [InlineData("missing", "this folder does not exist")]
    [InlineData("gone.mp3", "the link leads nowhere")]
    [InlineData("loop", "the link leads round in a loop")]
    public void Paths_that_lead_nowhere_give_a_reason(string name, string error)
    {
        MakeOddFolder();
        Assert.Equal(error, FolderLister.Open(At(name), CancellationToken.None).Error);
    }

    [Fact]
    public void A_link_to_a_folder_above_opens_at_the_real_folder_so_the_path_never_grows()
    {
        MakeOddFolder();
        // Each "up" leads back to the root, so three of them still end there.
        var listing = FolderLister.Open(Path.Combine(_root, "up", "up", "up"), CancellationToken.None);
        Assert.Equal(Path.TrimEndingDirectorySeparator(_root), Path.TrimEndingDirectorySeparator(listing.Path));
        // The same ten entries as a direct listing of the root: 4 folders, 3 songs and 3 that
        // cannot be opened.
        Assert.Equal(10, listing.Entries.Count);
    }

    [Fact]
    public async Task Pipes_and_sockets_named_like_songs_are_listed_by_their_type_without_being_opened_and_aac_files_say_why_they_do_not_play()
    {
        OddFolders.WriteFile(At("real.mp3"), 50);
        OddFolders.CreatePipe(At("song.mp3"));
        using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        // Binding creates the socket's entry in the folder, under a name that ends like a song.
        socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(At("socket.ogg")));
        OddFolders.WriteFile(At("album.m4a"), 70);
        OddFolders.WriteFile(At("raw.aac"), 80);

        // Opening the pipe would wait for a writer for ever; a timeout here means the listing did.
        var listing = await Task.Run(() => FolderLister.Open(_root, CancellationToken.None)).WaitAsync(TimeSpan.FromSeconds(10));

        // The groups come in a fixed order, songs, then unsupported files, then unavailable ones,
        // and names are sorted within each group.
        Assert.Equal(
            [
                ("real.mp3", EntryKind.Song, null), ("album.m4a", EntryKind.Unsupported, "AAC is not supported"),
                ("raw.aac", EntryKind.Unsupported, "AAC is not supported"), ("socket.ogg", EntryKind.Unavailable, "a socket, not a file"),
                ("song.mp3", EntryKind.Unavailable, "a named pipe, not a file"),
            ],
            listing.Entries.Select(e => (e.Name, e.Kind, e.Note)));
        Assert.Equal("2 entries cannot be opened; 2 AAC files cannot be played", listing.Note);
    }

    [Fact]
    public void A_path_naming_a_file_is_marked_for_picking()
    {
        OddFolders.WriteFile(At("a.ogg"));
        var listing = FolderLister.Open(At("a.ogg"), CancellationToken.None);
        // The listing carries the file's own path, so a caller can tell a song to pick from a
        // folder to show.
        Assert.True(listing.IsFile);
        Assert.Equal(At("a.ogg"), listing.Path);
    }

    [Fact]
    public void A_folder_of_twenty_thousand_songs_lists_them_all_in_order_and_a_cancelled_listing_stops()
    {
        for (var i = 1; i <= 20_000; i++)
            OddFolders.WriteFile(At($"track {i}.mp3"));

        var listing = FolderLister.Open(_root, CancellationToken.None);
        Assert.Equal(20_000, listing.Songs);
        Assert.Equal(["track 1.mp3", "track 2.mp3", "track 3.mp3"], listing.Entries.Take(3).Select(e => e.Name));
        // Plain text order would end with "track 9999.mp3"; comparing the digits as numbers puts
        // 20000 last.
        Assert.Equal("track 20000.mp3", listing.Entries[^1].Name);

        // The cap limits what is listed, and the note tells the player that the list is cut.
        var capped = FolderLister.Open(_root, maxEntries: 5000, CancellationToken.None);
        Assert.Equal(5000, capped.Entries.Count);
        Assert.Equal("only the first 5,000 entries are shown", capped.Note);

        using var cancelled = new CancellationTokenSource();
        cancelled.Cancel();
        // Assert.Throws wants exactly this type, so a derived exception would fail the test.
        Assert.Throws<OperationCanceledException>(() => FolderLister.Open(_root, cancelled.Token));
    }

    [Theory]
    [InlineData("a", "B", -1)]
    [InlineData("Track 2", "Track 10", -1)]
    [InlineData("track 010", "Track 9", 1)]
    [InlineData("x1y2", "x1y10", -1)]
    [InlineData("same", "same", 0)]
    public void Names_sort_as_people_read_them(string a, string b, int sign)
    {
        // Only the sign of a comparison has meaning. Checking both directions guards the symmetry
        // that sorting needs. In "track 010" against "Track 9", case and the leading zero do not
        // count and 10 is greater than 9.
        Assert.Equal(sign, Math.Sign(NaturalOrder.Instance.Compare(a, b)));
        Assert.Equal(-sign, Math.Sign(NaturalOrder.Instance.Compare(b, a)));
    }

    /// <summary>
    /// $HOME stands for the folder passed in. Comment lines and other settings are passed over,
    /// spaces around the line are allowed, and a path that is not absolute gives null.
    /// </summary>
    [Theory]
    [InlineData("XDG_MUSIC_DIR=\"$HOME/Musik\"", "/home/p/Musik")]
    [InlineData("# XDG_MUSIC_DIR=\"$HOME/Old\"\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\n  XDG_MUSIC_DIR=\"/srv/music\"  ", "/srv/music")]
    [InlineData("XDG_MUSIC_DIR=\"$HOME/\"", null)]   // the home folder itself switches the folder off
    [InlineData("XDG_MUSIC_DIR=\"relative\"", null)]
    [InlineData("", null)]
    public void The_music_folder_comes_from_the_user_dirs_file(string text, string? folder)
    {
        Assert.Equal(folder, MusicFolder.FromUserDirs(text, "/home/p"));
    }

    /// <summary>
    /// Fractions of a second are dropped, and hours appear only when needed: 3723 = 3600 + 2 × 60 +
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(187.4, "3:07")]
    [InlineData(3723, "1:02:03")]
    [InlineData(0, "0:00")]
    public void Lengths_read_as_minutes_and_seconds(double seconds, string text) => Assert.Equal(text, SongFiles.Length(seconds));

    /// <summary>
    /// Units step by 1000, and the decimal goes once the number is large: 4.2 MB but 123 MB.
    /// </summary>
    [Theory]
    [InlineData(812, "812 B")]
    [InlineData(4_200_000, "4.2 MB")]
    [InlineData(123_456_789, "123 MB")]
    public void Sizes_read_in_decimal_units(long bytes, string text) => Assert.Equal(text, SongFiles.Size(bytes));
}
