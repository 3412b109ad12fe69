using Tessara.Engine.Logging;
using Tessara.Engine.Platform;

namespace Tessara.Engine.Tests.Platform;

public sealed class KeyValueStorageTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string PrefsPath => folder.File(FileKeyValueStorage.DefaultFileName);

    private FileKeyValueStorage OpenFile() => new(PrefsPath);

    public static TheoryData<string> Kinds => ["memory", "file"];

    private IKeyValueStorage Open(string kind) => kind == "memory" ? new MemoryKeyValueStorage() : OpenFile();

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Keys_hold_one_typed_value_and_another_type_is_a_miss(string kind)
    {
        var storage = Open(kind);
        using var closer = storage as IDisposable;
        storage.SetInt("level", 3);
        storage.SetFloat("volume", 0.5f);
        storage.SetString("name", "Ala");

        Assert.Equal(3, storage.GetInt("level"));
        Assert.Equal(7f, storage.GetFloat("level", 7f));
        Assert.Equal("fallback", storage.GetString("level", "fallback"));
        Assert.Equal(-1, storage.GetInt("volume", -1));
        Assert.Equal(9, storage.GetInt("missing", 9));
        Assert.True(storage.HasKey("volume"));

        // Writing another type replaces the value.
        storage.SetString("level", "three");
        Assert.Equal(0, storage.GetInt("level"));
        Assert.Equal("three", storage.GetString("level"));

        storage.DeleteKey("level");
        Assert.False(storage.HasKey("level"));
        Assert.True(storage.HasKey("name"));
        storage.DeleteAll();
        Assert.False(storage.HasKey("name"));
        Assert.False(storage.HasKey("volume"));
    }

    [Fact]
    public void Values_come_back_exactly_with_their_types_after_a_reload()
    {
        float[] floats = [0.1f, 1f / 3f, -0f, float.Epsilon, float.MaxValue, float.NaN, float.PositiveInfinity, float.NegativeInfinity];
        string[] strings = ["", "zażółć gęślą jaźń…", "quote \" backslash \\ newline \n tab \t", "<color=red>x</color>", "{\"format\":1}", "emoji 😀 and 中文"];
        using (var storage = OpenFile())
        {
            storage.SetInt("min", int.MinValue);
            storage.SetInt("max", int.MaxValue);
            for (var i = 0; i < floats.Length; i++)
                storage.SetFloat($"f{i}", floats[i]);
            for (var i = 0; i < strings.Length; i++)
                storage.SetString($"s{i}", strings[i]);
            storage.SetInt("ключ.with spaces/and:colons", 5);
            storage.Save();
        }

        using var reloaded = OpenFile();
        Assert.Equal(int.MinValue, reloaded.GetInt("min"));
        Assert.Equal(int.MaxValue, reloaded.GetInt("max"));
        for (var i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(reloaded.GetFloat($"f{i}", 42f)));
        for (var i = 0; i < strings.Length; i++)
            Assert.Equal(strings[i], reloaded.GetString($"s{i}", "missing"));
        Assert.Equal(5, reloaded.GetInt("ключ.with spaces/and:colons"));
        Assert.Equal(-1f, reloaded.GetFloat("min", -1f));
        Assert.Equal("missing", reloaded.GetString("f0", "missing"));
    }

    [Fact]
    public void Changes_are_written_once_per_flush_and_never_lost_on_dispose()
    {
        var writes = 0;
        using (var storage = OpenFile())
        {
            storage.BeforeReplace = _ => writes++;
            storage.SetInt("a", 1);
            storage.SetInt("b", 2);
            storage.SetString("c", "x");
            Assert.False(File.Exists(PrefsPath));

            storage.Flush();
            storage.Flush();
            Assert.Equal(1, writes);

            // Writing the same value again is not a change.
            storage.SetInt("a", 1);
            storage.Flush();
            Assert.Equal(1, writes);

            storage.SetInt("a", 10);
            Assert.True(storage.HasUnsavedChanges);
            // Just after a write, a flush waits (a dragged slider changes a value every frame); disposing does not.
            storage.Flush();
            Assert.Equal(1, writes);
            Assert.True(storage.HasUnsavedChanges);
        }

        Assert.Equal(2, writes);
        using var reloaded = OpenFile();
        Assert.Equal(10, reloaded.GetInt("a"));
        Assert.Equal("x", reloaded.GetString("c"));
    }

    [Theory]
    [InlineData("{\"format\":1,\"ints\":{\"level\":99")]
    [InlineData("")]
    [InlineData("\0\0\0\0")]
    public void Stray_temporary_files_of_an_interrupted_write_leave_the_saved_values_intact(string halfWritten)
    {
        using (var storage = OpenFile())
        {
            storage.SetInt("level", 4);
            storage.Save();
        }
        // A crash after the temporary file was started and before it replaced the real one.
        File.WriteAllText(PrefsPath + ".0123456789abcdef0123456789abcdef.tmp", halfWritten);
        using var log = MemoryLogSink.Attach();

        using var reloaded = OpenFile();

        Assert.Equal(4, reloaded.GetInt("level"));
        Assert.Equal([FileKeyValueStorage.DefaultFileName], folder.FileNames());
        Assert.True(log.Contains(LogLevel.Warning, "unfinished preference write"));
    }

    [Fact]
    public void A_write_that_fails_before_the_replace_keeps_the_old_file_and_the_pending_changes()
    {
        using var storage = OpenFile();
        storage.SetInt("level", 1);
        storage.Save();
        var before = File.ReadAllBytes(PrefsPath);
        using var log = MemoryLogSink.Attach();

        storage.SetInt("level", 2);
        storage.BeforeReplace = temp =>
        {
            Assert.True(File.Exists(temp));
            throw new IOException("disk full");
        };
        storage.Save();

        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        Assert.Equal([FileKeyValueStorage.DefaultFileName], folder.FileNames());
        Assert.True(storage.HasUnsavedChanges);
        Assert.True(log.Contains(LogLevel.Error, "disk full"));

        storage.BeforeReplace = null;
        storage.Save();
        Assert.False(storage.HasUnsavedChanges);
        using var reloaded = new FileKeyValueStorage(PrefsPath);
        Assert.Equal(2, reloaded.GetInt("level"));
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("\"text\"")]
    [InlineData("{\"ints\":{\"a\":1}}")]
    [InlineData("{\"format\":2,\"ints\":{\"a\":1}}")]
    [InlineData("{\"format\":1,\"ints\":{\"a\":\"1\"}}")]
    [InlineData("{\"format\":1,\"ints\":{\"a\":1.5}}")]
    [InlineData("{\"format\":1,\"ints\":[1]}")]
    [InlineData("{\"format\":1,\"floats\":{\"a\":\"nan\"}}")]
    [InlineData("{\"format\":1,\"strings\":{\"a\":null}}")]
    [InlineData("{\"format\":1,\"ints\":{\"a\":1},\"strings\":{\"a\":\"x\"}}")]
    public void An_unreadable_file_is_set_aside_and_storage_starts_empty(string content)
    {
        File.WriteAllText(PrefsPath, content);
        using var log = MemoryLogSink.Attach();

        using var storage = OpenFile();

        Assert.False(storage.HasKey("a"));
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".bad"));
        Assert.False(File.Exists(PrefsPath));
        Assert.True(log.Contains(LogLevel.Error, PrefsPath + ".bad"));

        // The empty storage works and saves normally.
        storage.SetInt("a", 1);
        storage.Save();
        using var reloaded = OpenFile();
        Assert.Equal(1, reloaded.GetInt("a"));
    }

    /// <summary>JSON whose structure is sound but one key or text holds a byte that is not UTF-8, as a damaged disk leaves it.</summary>
    public static TheoryData<string, byte[]> NotUtf8Files => new()
    {
        { "a key", Bytes("{\"format\":1,\"ints\":{\"a", 0xFF, "\":1}}") },
        { "a text", Bytes("{\"format\":1,\"strings\":{\"a\":\"", 0xC3, "\"}}") },
        { "a float's name", Bytes("{\"format\":1,\"floats\":{\"a\":\"", 0xCE, "nfinity\"}}") },
    };

    [Theory]
    [MemberData(nameof(NotUtf8Files))]
    public void A_file_with_text_that_is_not_UTF8_is_set_aside_and_storage_starts_empty(string where, byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);

        using var storage = OpenFile();

        Assert.False(storage.HasKey("a"), where);
        Assert.Equal(content, File.ReadAllBytes(PrefsPath + ".bad"));
    }

    private static byte[] Bytes(string before, byte odd, string after) =>
        [.. System.Text.Encoding.ASCII.GetBytes(before), odd, .. System.Text.Encoding.ASCII.GetBytes(after)];

    [Fact]
    public void A_second_unreadable_file_is_set_aside_under_a_new_number()
    {
        File.WriteAllText(PrefsPath, "first");
        OpenFile().Dispose();
        File.WriteAllText(PrefsPath, "second");
        OpenFile().Dispose();

        Assert.Equal("first", File.ReadAllText(PrefsPath + ".bad"));
        Assert.Equal("second", File.ReadAllText(PrefsPath + ".1.bad"));
    }
}
