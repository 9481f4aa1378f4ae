/*
 * Covers a typed key-value settings store that is kept as a JSON file. Values reach the disk only
 * through a save, so the tests check persistence by opening a second StoredSettings on the same
 * path. Further cases start from damaged or partly unusable files, let two stores save at once, or
 * block the save with a folder. The last two use the process-wide Current store, whose folder
 * comes from AppPaths, and let an EngineHost quit with changes pending. Dispose resets that shared
 * state before the temp folder goes.
 */
using Vornel.Engine.Backends;
using Vornel.Engine.Core;
using Vornel.Engine.Storage;

namespace Vornel.Engine.Tests.Services;

public sealed class StoredSettingsTests : IDisposable
{
    private readonly TempFolder _tmp = new();
    /// <summary>
    /// Sub only joins names, so the "prefs" folder does not exist at first. A test that writes the
    /// file by hand creates the folder itself; otherwise the store has to.
    /// </summary>
    private string FilePath => _tmp.Sub("prefs", StoredSettings.DefaultFileName);

    public void Dispose()
    {
        StoredSettings.ResetCurrent();
        AppPaths.Reset();
        _tmp.Dispose();
    }

    [Fact]
    public void TypedValuesWithDefaultsHasKeyAndDelete()
    {
        var s = new StoredSettings(FilePath);
        Assert.Equal(7, s.GetInt("missing", 7));
        Assert.Equal(1f, s.GetFloat("MusicVolume", 1f));
        Assert.Equal("HowToPlay", s.GetString("NewUserStep", "HowToPlay"));
        Assert.False(s.HasKey("missing"));

        s.SetInt("NewUserStep", 4);
        // Read as another type than stored: the default, as with a stored tutorial step held as text.
        Assert.Equal("HowToPlay", s.GetString("NewUserStep", "HowToPlay"));
        // Numbers are not converted between types: the stored int 4 reads as 0 when asked for as a
        // float.
        Assert.Equal(0f, s.GetFloat("NewUserStep"));
        // Setting a key again replaces its type as well as its value, so the int 4 is gone and
        // GetInt falls back to 0.
        s.SetString("NewUserStep", "Pvp");
        Assert.Equal(0, s.GetInt("NewUserStep"));
        Assert.Equal("Pvp", s.GetString("NewUserStep"));

        s.SetFloat("SoundVolume", 0.35f);
        Assert.True(s.HasKey("SoundVolume"));
        s.DeleteKey("SoundVolume");
        Assert.False(s.HasKey("SoundVolume"));
        Assert.Equal(1f, s.GetFloat("SoundVolume", 1f));
    }

    [Fact]
    public void SavedValuesSurviveARestartWithTheirTypes()
    {
        var s = new StoredSettings(FilePath);
        s.SetInt("int", int.MinValue);
        s.SetInt("whole", 2);
        s.SetFloat("float", 0.1f);
        // A whole float must stay distinct from the int 2 in the file. If both were written alike,
        // GetInt("wholeFloat") would give 2 after the restart instead of the default 0.
        s.SetFloat("wholeFloat", 2f);
        // The smallest normal float, which a format with too few digits would change.
        s.SetFloat("tiny", 1.17549435E-38f);
        s.SetString("text", "é 😀 \"quoted\"\n");
        s.SetString("empty", "");
        Assert.True(s.HasUnsavedChanges);
        Assert.True(s.Save());
        Assert.False(s.HasUnsavedChanges);

        var again = new StoredSettings(FilePath);
        Assert.Equal(int.MinValue, again.GetInt("int"));
        Assert.Equal(2, again.GetInt("whole"));
        Assert.Equal(0.1f, again.GetFloat("float"));
        Assert.Equal(2f, again.GetFloat("wholeFloat"));
        Assert.Equal(0, again.GetInt("wholeFloat"));
        Assert.Equal(1.17549435E-38f, again.GetFloat("tiny"));
        Assert.Equal("é 😀 \"quoted\"\n", again.GetString("text"));
        // An empty string is a stored value, not a missing key.
        Assert.True(again.HasKey("empty"));
        // Null shows that the file was accepted as it stood and not moved away as damaged.
        Assert.Null(again.SetAsidePath);
    }

    [Fact]
    public void FloatsRoundTripExactly()
    {
        // The fixed seed makes a failing value come up again on the next run.
        var rng = new Random(1234);
        var s = new StoredSettings(FilePath);
        var values = new float[2000];
        for (var i = 0; i < values.Length; i++)
        {
            // Next never gives a negative number, so these bit patterns have a clear sign bit.
            // About 1 in 256 is infinity or NaN, which SetFloat refuses, so the index takes its
            // place.
            values[i] = BitConverter.Int32BitsToSingle(rng.Next());
            if (!float.IsFinite(values[i]))
                values[i] = i;
            s.SetFloat("f" + i, values[i]);
        }
        s.Save();
        var again = new StoredSettings(FilePath);
        for (var i = 0; i < values.Length; i++)
            Assert.Equal(values[i], again.GetFloat("f" + i));
    }

    [Fact]
    public void UnsavedChangesAreNotOnDiskAndDeleteAllIsSaved()
    {
        var s = new StoredSettings(FilePath);
        s.SetInt("a", 1);
        // A store opened before the save must not see the key, since SetInt changes memory only.
        Assert.False(new StoredSettings(FilePath).HasKey("a"));
        s.Save();
        // Deleting is also a change in memory; the second Save carries it to the file.
        s.DeleteAll();
        s.Save();
        Assert.False(new StoredSettings(FilePath).HasKey("a"));
    }

    [Fact]
    public void NonFiniteFloatIsRefused()
    {
        var s = new StoredSettings(FilePath);
        // JSON has no way to write NaN, so it is refused when set rather than when saved, and the
        // key stays absent.
        Assert.Throws<ArgumentOutOfRangeException>(() => s.SetFloat("x", float.NaN));
        Assert.False(s.HasKey("x"));
    }

    [Theory]
    [InlineData("{\"a\":1,\"b\":\"x")]          // truncated mid-write
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]                       // valid JSON, not settings
    [InlineData("\0\0\0\0")]
    public void DamagedFileIsSetAsideAndReplacedWithoutCrash(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content);

        var s = new StoredSettings(FilePath);
        // The file is given up as a whole: in the truncated case "a":1 is complete, yet it is not
        // recovered.
        Assert.False(s.HasKey("a"));
        Assert.NotNull(s.SetAsidePath);
        // The damaged content is moved unchanged, which frees the settings path for the next save.
        Assert.Equal(content, File.ReadAllText(s.SetAsidePath!));
        Assert.False(File.Exists(FilePath));

        s.SetInt("a", 5);
        Assert.True(s.Save());
        Assert.Equal(5, new StoredSettings(FilePath).GetInt("a"));
    }

    [Fact]
    public void UnsupportedValuesAreSkippedAndTheRestKept()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // 9999999999 is above int.MaxValue (2147483647), and lists and booleans are not setting
        // types. Such entries are dropped one by one, while the file itself is not set aside.
        File.WriteAllText(FilePath, "{\"big\":9999999999,\"list\":[1],\"ok\":3,\"flag\":true,\"n\":null,\"f\":0.5}");
        var s = new StoredSettings(FilePath);
        Assert.Null(s.SetAsidePath);
        Assert.Equal(3, s.GetInt("ok"));
        Assert.Equal(0.5f, s.GetFloat("f"));
        Assert.False(s.HasKey("big"));
        Assert.False(s.HasKey("list"));
        Assert.False(s.HasKey("flag"));
    }

    [Fact]
    public async Task TwoInstancesSavingAtOnceNeverLeaveAHalfWrittenFile()
    {
        var a = new StoredSettings(FilePath);
        var b = new StoredSettings(FilePath);
        // Large enough that a non-atomic write would be seen half done.
        var bulk = new string('x', 200_000);
        // Owner and length belong together: "a" goes with 200,000 characters and "b" with 400,000,
        // so a mix of the two saves can be told from either whole one.
        a.SetString("owner", "a");
        a.SetString("bulk", bulk);
        b.SetString("owner", "b");
        b.SetString("bulk", bulk + bulk);
        // Puts a complete file in place before the reader starts looking for it.
        a.Save();

        using var stop = new CancellationTokenSource();
        var failures = 0;
        var reads = 0;
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                string text;
                try
                {
                    text = File.ReadAllText(FilePath);
                }
                catch (IOException)
                {
                    continue; // Windows: the file is being replaced at this instant
                }
                var obj = Json.DeserializeObject(text);
                var owner = obj?.GetValueOrDefault("owner") as string;
                var length = (obj?.GetValueOrDefault("bulk") as string)?.Length;
                // A torn file shows up either as a mismatch counted here or as a parse exception
                // that surfaces when the reader is awaited.
                if (!(owner == "a" && length == bulk.Length || owner == "b" && length == 2 * bulk.Length))
                    Interlocked.Increment(ref failures);
                Interlocked.Increment(ref reads);
            }
        });
        // Select is lazy; ToArray starts both writers right away so that their saves overlap.
        var writers = new[] { a, b }.Select(s => Task.Run(() =>
        {
            for (var i = 0; i < 60; i++)
                Assert.True(s.Save());
        })).ToArray();
        await Task.WhenAll(writers);
        stop.Cancel();
        await reader;

        Assert.Equal(0, failures);
        // Without this the test would also pass if the reader had never managed to read the file.
        Assert.True(reads > 0);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "*.tmp"));
        var last = new StoredSettings(FilePath);
        // Either store may save last, so both owners are valid.
        Assert.Contains(last.GetString("owner"), new[] { "a", "b" });
    }

    [Fact]
    public void FailedSaveKeepsChangesAndReportsFalse()
    {
        // The settings path is taken by a folder: the rename cannot succeed.
        Directory.CreateDirectory(FilePath);
        var s = new StoredSettings(FilePath);
        s.SetInt("a", 1);
        var errors = new List<string>();
        EngineLog.LogCallback onLog = (m, _, t) => { if (t == LogType.Error) lock (errors) errors.Add(m); };
        EngineLog.MessageReceivedThreaded += onLog;
        try
        {
            Assert.False(s.Save());
        }
        finally
        {
            EngineLog.MessageReceivedThreaded -= onLog;
        }
        // The changes stay marked as unsaved and readable, so a later Save can try again.
        Assert.True(s.HasUnsavedChanges);
        Assert.Equal(1, s.GetInt("a"));
        Assert.Contains(errors, e => e.Contains("could not be written"));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "*.tmp"));
    }

    [Fact]
    public void CurrentLivesInThePersistentFolder()
    {
        AppPaths.Override(data: _tmp.Sub("data"));
        // Reset after the override, so that the next use of Current opens a store in the new data
        // folder.
        StoredSettings.ResetCurrent();
        StoredSettings.Current.SetInt("k", 9);
        StoredSettings.Current.Save();
        Assert.True(File.Exists(_tmp.Sub("data", StoredSettings.DefaultFileName)));
    }

    [Fact]
    public void A_quit_saves_the_process_store_s_unsaved_changes_and_only_an_open_store()
    {
        StoredSettings.Current = new StoredSettings(FilePath);
        var host = new EngineHost(new HeadlessBackend());
        try
        {
            StoredSettings.Current.SetFloat("MusicVolume", 0.21f);
            host.Step(0.1);
            // The test does not call Save: the value can reach the file only through the host's
            // quit, the step after it or its disposal.
            host.Quit();
            host.Step(0.1);
        }
        finally
        {
            host.Dispose();
        }
        Assert.Equal(0.21f, new StoredSettings(FilePath).GetFloat("MusicVolume"));

        // A process that never opened its store writes none at the quit.
        AppPaths.Override(data: _tmp.Sub("unopened"));
        // Leaves the process without an open store. Running a host to its end must not create one,
        // since that would leave a settings file in the new folder.
        StoredSettings.ResetCurrent();
        using (var other = new EngineHost(new HeadlessBackend()))
            other.Run(2);
        Assert.False(File.Exists(_tmp.Sub("unopened", StoredSettings.DefaultFileName)));
    }
}
