/*
 * Checks FileKeyValueStore against real files in a temporary folder. xUnit builds a new instance
 * of the class for every test case, so each case works in a folder of its own, which Dispose
 * removes. Key builds a store key from a file name and a tag, and NewStore opens another store on
 * the same folder, so a value read through a second store has to come from disk. The cases run
 * from round trips, through rejected keys and files in a foreign format, to damaged files,
 * leftovers and failed writes.
 */
using System.Text;
using Marbloom.Engine.Storage;

namespace Marbloom.Engine.Tests.Storage;

public sealed class FileKeyValueStoreTests : IDisposable
{
    // Stands in for the secret key suffix, which must reach no file and no message.
    private const string Secret = "Zq7#s3cr3t-suffix";

    // A well-formed entry digest for hand-made files.
    private static readonly string _digest = new('a', 64);

    /// <summary>
    /// Only the path is chosen here and the folder itself is not created. The rejected-key test
    /// depends on that, since it asserts that the folder is still absent at the end.
    /// </summary>
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "marbloom-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Some tests never create the folder, and Directory.Delete throws on a missing one.
        if (Directory.Exists(_directory))
            Directory.Delete(_directory, recursive: true);
    }

    /// <summary>
    /// The part before "?tag=" names the file and the whole string identifies the entry, so
    /// Key("a.txt", "x") and Key("a.txt", "y") are two entries in one file.
    /// </summary>
    private static string Key(string file, string tag) => $"{file}?tag={tag}{Secret}";

    private FileKeyValueStore NewStore() => new(_directory);

    private string PathOf(string file) => Path.Combine(_directory, file);

    /// <summary>
    /// Directory.GetFiles promises no order, so the names are sorted to compare equal to a fixed
    /// list. Leftover temporary or moved-aside files would show up here too.
    /// </summary>
    private string[] FileNames() => [.. Directory.GetFiles(_directory).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal)];

    /// <summary>
    /// Texts that a careless format would change: line breaks and outer blanks, lone surrogates,
    /// which UTF-8 encoding would replace with U+FFFD, and a text that imitates the store's own
    /// header and entry line.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        "",
        "plain",
        "two\nlines\r\nand\ta tab",
        " blanks around ",
        "Zoë 日本語 😀",
        "\uD83D unpaired high surrogate, then an unpaired low one \uDC00",
        "marbloom-store 1\n" + new string('a', 64) + " int32 5\n",
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Text_comes_back_exactly_through_another_store_on_the_same_folder(string text)
    {
        NewStore().Save(Key("text.txt", "t"), text);

        Assert.Equal(text, NewStore().LoadString(Key("text.txt", "t")));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void Int_comes_back_exactly(int value)
    {
        NewStore().Save(Key("int.txt", "i"), value);

        Assert.Equal(value, NewStore().LoadInt(Key("int.txt", "i")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Bool_comes_back_exactly(bool value)
    {
        NewStore().Save(Key("bool.txt", "b"), value);

        Assert.Equal(value, NewStore().LoadBool(Key("bool.txt", "b")));
    }

    [Fact]
    public void Entries_are_told_apart_by_the_whole_key_and_a_save_replaces_only_its_own()
    {
        var store = NewStore();
        store.Save(Key("a.txt", "x"), "a x");
        store.Save(Key("a.txt", "y"), 7);
        // File and tag equal those of the first save and only the suffix differs, so this must
        // become a third entry in a.txt instead of replacing "a x".
        store.Save("a.txt?tag=x" + "another suffix", "same tag, other suffix");
        store.Save(Key("b.txt", "x"), true);

        // Overwrites one entry of three in a.txt. The asserts below then read the other two and
        // the one in b.txt to show that rewriting the file kept them.
        store.Save(Key("a.txt", "x"), "a x again");

        Assert.Equal("a x again", store.LoadString(Key("a.txt", "x")));
        Assert.Equal(7, store.LoadInt(Key("a.txt", "y")));
        Assert.Equal("same tag, other suffix", store.LoadString("a.txt?tag=x" + "another suffix"));
        Assert.True(store.LoadBool(Key("b.txt", "x")));
        Assert.Equal(["a.txt", "b.txt"], FileNames());
    }

    [Fact]
    public void An_entry_keeps_its_type_and_a_load_of_another_type_names_the_file()
    {
        var store = NewStore();
        var key = Key("typed.txt", "v");
        store.Save(key, 5);

        Assert.True(store.Exists(key));
        // Assert.Throws accepts the exact type only, so a KeyNotFoundException would fail here: an
        // entry of another type counts as present but unreadable, not as missing.
        var asText = Assert.Throws<StorageException>(() => store.LoadString(key));
        Assert.Contains(PathOf("typed.txt"), asText.Message, StringComparison.Ordinal);
        Assert.Throws<StorageException>(() => store.LoadBool(key));

        // A save may change the type of an entry. The bool takes the place of the int, so LoadInt
        // has to fail afterwards.
        store.Save(key, false);
        Assert.True(store.Exists(key));
        Assert.False(store.LoadBool(key));
        Assert.Throws<StorageException>(() => store.LoadInt(key));

        // Empty text is a stored value like any other, so Exists must not take it for a missing
        // entry.
        store.Save(key, "");
        Assert.True(store.Exists(key));
        Assert.Equal("", store.LoadString(key));
    }

    [Fact]
    public void A_missing_entry_or_file_does_not_exist_and_its_load_names_the_file()
    {
        var store = NewStore();
        // Not even the folder exists yet, and Exists has to answer false instead of throwing.
        Assert.False(store.Exists(Key("none.txt", "a")));
        var noFile = Assert.Throws<KeyNotFoundException>(() => store.LoadInt(Key("none.txt", "a")));
        Assert.Contains(PathOf("none.txt"), noFile.Message, StringComparison.Ordinal);

        // From here the file exists but lacks entry "b", the second way for a load to find
        // nothing. It raises the same exception type as a missing file.
        store.Save(Key("some.txt", "a"), 1);
        Assert.False(store.Exists(Key("some.txt", "b")));
        var noEntry = Assert.Throws<KeyNotFoundException>(() => store.LoadString(Key("some.txt", "b")));
        Assert.Contains(PathOf("some.txt"), noEntry.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_first_save_creates_the_folder()
    {
        // Neither these two levels nor the parent exist, so the save has to create the whole path.
        var nested = Path.Combine(_directory, "one", "two");
        var store = new FileKeyValueStore(nested);
        Assert.False(store.Exists(Key("k.txt", "k")));

        store.Save(Key("k.txt", "k"), 3);

        Assert.Equal(3, new FileKeyValueStore(nested).LoadInt(Key("k.txt", "k")));
    }

    /// <summary>
    /// The file part must be a bare name. The cases cover a missing separator, an empty name, both
    /// kinds of slash, the two dot names, a NUL character and a name ending in ".marbloom-tmp".
    /// </summary>
    [Theory]
    [InlineData("no tag separator")]
    [InlineData("?tag=empty file name")]
    [InlineData("../escape.txt?tag=x")]
    [InlineData("sub/dir.txt?tag=x")]
    [InlineData("sub\\dir.txt?tag=x")]
    [InlineData("/absolute.txt?tag=x")]
    [InlineData("..?tag=x")]
    [InlineData(".?tag=x")]
    [InlineData("nul\0.txt?tag=x")]
    [InlineData("week.txt.marbloom-tmp?tag=x")]
    public void A_key_that_does_not_name_a_plain_file_is_rejected_without_touching_the_disk(string pathPart)
    {
        var key = pathPart + Secret;
        var store = NewStore();

        foreach (var call in new Action[] { () => store.Exists(key), () => store.Save(key, "v"), () => store.Save(key, 1), () => store.LoadBool(key) })
        {
            // ThrowsAny also accepts types derived from ArgumentException. The message must leave
            // out the key's suffix, so it cannot simply quote the whole key.
            var error = Assert.ThrowsAny<ArgumentException>(call);
            Assert.DoesNotContain(Secret, error.Message, StringComparison.Ordinal);
        }
        // The calls included saves, which would have created the folder, so its absence shows that
        // the key is checked before anything is written.
        Assert.False(Directory.Exists(_directory));
    }

    [Fact]
    public void Neither_the_stored_files_nor_the_messages_hold_the_key_suffix()
    {
        var store = NewStore();
        store.Save(Key("s.txt", "a"), "value");
        store.Save(Key("s.txt", "b"), 3);
        // Must follow the saves above, because they create the folder. The text lacks the store's
        // header, which makes the later save to this file fail with a format error.
        File.WriteAllText(PathOf("foreign.txt"), "not ours\n");

        var messages = new[]
        {
            Assert.Throws<KeyNotFoundException>(() => store.LoadInt(Key("s.txt", "missing"))).Message,
            Assert.Throws<StorageException>(() => store.LoadBool(Key("s.txt", "a"))).Message,
            Assert.Throws<StorageFormatException>(() => store.Save(Key("foreign.txt", "a"), 1)).Message,
        };

        foreach (var message in messages)
            Assert.DoesNotContain(Secret, message, StringComparison.Ordinal);
        // Latin-1 turns each byte into exactly one character, so the search sees all the content
        // and no decoding error can hide a match.
        var stored = File.ReadAllText(PathOf("s.txt"), Encoding.Latin1);
        Assert.DoesNotContain(Secret, stored, StringComparison.Ordinal);
        Assert.DoesNotContain("tag=", stored, StringComparison.Ordinal);
        Assert.All(FileNames(), name => Assert.DoesNotContain(Secret, name, StringComparison.Ordinal));
    }

    /// <summary>
    /// Contents the store must refuse, most of them one step away from valid. The valid form is the
    /// line "marbloom-store 1", then lines of a 64-digit lower-case hex digest, a type and a value,
    /// each ended by a single \n. Two examples: 2147483648 is int.MaxValue + 1, and "QQ==" decodes
    /// to one byte although text needs an even number. The last case is a valid file padded with
    /// MAX_FILE_BYTES zero bytes, which puts it over the size limit.
    /// </summary>
    public static TheoryData<string, byte[]> ForeignFiles => new()
    {
        { "empty file", [] },
        { "someone else's text", Encoding.ASCII.GetBytes("week=3\n") },
        { "a later format version", Encoding.ASCII.GetBytes("marbloom-store 2\n") },
        { "byte-order mark before the header", [0xEF, 0xBB, 0xBF, .. Encoding.ASCII.GetBytes("marbloom-store 1\n")] },
        { "CRLF line ends", Encoding.ASCII.GetBytes("marbloom-store 1\r\n") },
        { "unterminated last line", Encoding.ASCII.GetBytes($"marbloom-store 1\n{_digest} int32 5") },
        { "short digest", Encoding.ASCII.GetBytes("marbloom-store 1\nabc int32 5\n") },
        { "upper-case digest", Encoding.ASCII.GetBytes($"marbloom-store 1\n{_digest.ToUpperInvariant()} int32 5\n") },
        { "unknown type", Encoding.ASCII.GetBytes($"marbloom-store 1\n{_digest} float 1.5\n") },
        { "int with leading zeros", Encoding.ASCII.GetBytes($"marbloom-store 1\n{_digest} int32 007\n") },
        { "int out of range", Encoding.ASCII.GetBytes($"marbloom-store 1\n{_digest} int32 2147483648\n") },
        { "bool in capitals", Encoding.ASCII.GetBytes($"marbloom-store 1\n{_digest} bool True\n") },
        { "text that is not Base64", Encoding.ASCII.GetBytes($"marbloom-store 1\n{_digest} text @@@@\n") },
        { "text of an odd number of bytes", Encoding.ASCII.GetBytes($"marbloom-store 1\n{_digest} text QQ==\n") },
        { "extra field", Encoding.ASCII.GetBytes($"marbloom-store 1\n{_digest} bool true extra\n") },
        { "blank line", Encoding.ASCII.GetBytes($"marbloom-store 1\n\n{_digest} bool true\n") },
        { "same entry twice", Encoding.ASCII.GetBytes($"marbloom-store 1\n{_digest} bool true\n{_digest} bool false\n") },
        { "binary", [0x00, 0xFF, 0x10, 0x80] },
        { "larger than a storage file may be", [.. Encoding.ASCII.GetBytes($"marbloom-store 1\n{_digest} bool true\n"), .. new byte[FileKeyValueStore.MAX_FILE_BYTES]] },
    };

    [Theory]
    [MemberData(nameof(ForeignFiles))]
    public void A_file_not_in_the_store_format_is_reported_by_path_and_never_overwritten(string what, byte[] content)
    {
        Directory.CreateDirectory(_directory);
        var path = PathOf("week.txt");
        File.WriteAllBytes(path, content);
        var store = NewStore();
        var key = Key("week.txt", "week");

        // Exists has to throw as well: an answer of false would tell the caller that the key is
        // free. The saves must read the file before replacing it, or they would destroy foreign
        // content.
        var calls = new Action[]
        {
            () => store.Exists(key), () => store.LoadInt(key), () => store.LoadString(key),
            () => store.Save(key, 1), () => store.Save(key, "x"), () => store.Save(key, true),
        };
        foreach (var call in calls)
        {
            var error = Assert.Throws<StorageFormatException>(call);
            Assert.Contains(path, error.Message, StringComparison.Ordinal);
        }

        // The first argument of the theory serves only as the failure message, to tell which
        // content was changed.
        Assert.True(content.AsSpan().SequenceEqual(File.ReadAllBytes(path)), what);
        Assert.Equal(["week.txt"], FileNames());
    }

    [Fact]
    public void A_damaged_file_is_moved_aside_whole_next_to_earlier_ones_and_the_key_starts_again()
    {
        var store = NewStore();
        var key = Key("week.txt", "week");
        store.Save(key, 12);
        var whole = File.ReadAllBytes(PathOf("week.txt"));
        // The header line takes 17 bytes, so a cut at 40 leaves 23 of the 64 digest digits and no
        // line end, as a partial write might.
        File.WriteAllBytes(PathOf("week.txt"), whole[..40]);
        // Occupies the first name for moved files, so the store has to go on to "damaged-2" and
        // leave this one alone.
        File.WriteAllText(PathOf("week.txt.damaged"), "an earlier one");

        var moved = store.MoveAsideIfDamaged(key);

        Assert.Equal(new MovedAside(PathOf("week.txt"), PathOf("week.txt.damaged-2")), moved);
        Assert.Equal(whole[..40], File.ReadAllBytes(PathOf("week.txt.damaged-2")));
        Assert.Equal("an earlier one", File.ReadAllText(PathOf("week.txt.damaged")));
        // With the damaged file out of the way the key counts as missing, and the next save starts
        // a new file.
        Assert.False(store.Exists(key));
        store.Save(key, 3);
        Assert.Equal(3, NewStore().LoadInt(key));
    }

    [Fact]
    public void A_save_that_would_grow_a_file_past_the_limit_is_refused_and_the_file_keeps_what_it_held()
    {
        var store = NewStore();
        var key = Key("board.txt", "board");
        store.Save(key, "kept");

        // Even at one byte a character this text alone fills the limit, and the header and digest
        // come on top.
        var error = Assert.Throws<StorageException>(() => store.Save(key, new string('x', FileKeyValueStore.MAX_FILE_BYTES)));

        Assert.Contains(PathOf("board.txt"), error.Message, StringComparison.Ordinal);
        // Read through a new store, so the old value must still be on disk and not just in memory.
        Assert.Equal("kept", NewStore().LoadString(key));
    }

    [Fact]
    public void A_file_in_order_or_a_missing_one_is_not_moved()
    {
        var store = NewStore();
        store.Save(Key("k.txt", "k"), "kept");

        // Null means that nothing was moved, both for a healthy file and for one that does not
        // exist.
        Assert.Null(store.MoveAsideIfDamaged(Key("k.txt", "k")));
        Assert.Null(store.MoveAsideIfDamaged(Key("none.txt", "k")));
        Assert.Equal("kept", store.LoadString(Key("k.txt", "k")));
        Assert.Equal(["k.txt"], FileNames());
    }

    [Fact]
    public void A_temporary_file_left_by_a_killed_save_is_ignored_and_replaced_by_the_next_save()
    {
        var store = NewStore();
        var key = Key("k.txt", "k");
        store.Save(key, "old");
        // Imitates a save that stopped before its temporary file took the place of the real one.
        // Loads must go on reading k.txt, and the next save must cope with the leftover name being
        // taken.
        File.WriteAllText(PathOf("k.txt") + FileKeyValueStore.TempSuffix, "half a file from a save that was killed");

        Assert.Equal("old", store.LoadString(key));
        store.Save(key, "new");

        Assert.Equal("new", NewStore().LoadString(key));
        Assert.Equal(["k.txt"], FileNames());
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_reported_by_path()
    {
        // A plain file at the folder's path makes creating the folder fail whatever rights the
        // user running the test has.
        File.WriteAllText(_directory, "a file where the folder should be");
        try
        {
            var error = Assert.Throws<StorageException>(() => NewStore().Save(Key("k.txt", "k"), 1));

            Assert.Contains(PathOf("k.txt"), error.Message, StringComparison.Ordinal);
            Assert.Equal("a file where the folder should be", File.ReadAllText(_directory));
        }
        finally
        {
            // Dispose would leave this behind, because Directory.Exists is false for a plain file.
            File.Delete(_directory);
        }
    }
}
