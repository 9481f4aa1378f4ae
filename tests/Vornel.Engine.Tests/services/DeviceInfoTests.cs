/*
 * Checks the persistent device id, the screen values and the descriptive properties of
 * `DeviceInfo`. Id tests either go through `DeviceId`, which uses the data folder of `AppPaths`,
 * or call `LoadOrCreateDeviceId` on a path of their own. Both classes hold static state, so
 * `Dispose` resets them before the temporary folder goes.
 */
using Vornel.Engine.Platform;
using Vornel.Engine.Storage;

namespace Vornel.Engine.Tests.Services;

public sealed class DeviceInfoTests : IDisposable
{
    private readonly TempFolder _tmp = new();

    public void Dispose()
    {
        DeviceInfo.Reset();
        AppPaths.Reset();
        _tmp.Dispose();
    }

    [Fact]
    public void DeviceIdIsCreatedOnceAndSurvivesARestart()
    {
        AppPaths.Override(data: _tmp.Sub("data"));
        // Forgets an id loaded earlier in the process, so the next read uses the overridden data
        // folder.
        DeviceInfo.Reset();
        var id = DeviceInfo.DeviceId;
        Assert.False(string.IsNullOrWhiteSpace(id));
        Assert.Equal(id, DeviceInfo.DeviceId);

        DeviceInfo.Reset(); // a new run
        Assert.Equal(id, DeviceInfo.DeviceId);
        // The file holds exactly the id, with no line break added.
        Assert.Equal(id, File.ReadAllText(_tmp.Sub("data", DeviceInfo.DeviceIdFileName)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   \n")]
    [InlineData("bad\0id")]
    public void DamagedIdFileIsReplacedNeverEmpty(string content)
    {
        var path = _tmp.Sub(DeviceInfo.DeviceIdFileName);
        File.WriteAllText(path, content);
        var id = DeviceInfo.LoadOrCreateDeviceId(path);
        // None of the three contents is usable, so a new id of 32 characters is made. The second
        // call returns the same one, which shows that the damaged file was replaced.
        Assert.Equal(32, id.Length);
        Assert.Equal(id, DeviceInfo.LoadOrCreateDeviceId(path));
    }

    [Fact]
    public void StoredIdIsTakenAsWrittenWithoutSurroundingWhiteSpace()
    {
        var path = _tmp.Sub(DeviceInfo.DeviceIdFileName);
        File.WriteAllText(path, " my-device \n");
        Assert.Equal("my-device", DeviceInfo.LoadOrCreateDeviceId(path));
    }

    [Fact]
    public void ConcurrentFirstStartsAgreeOnOneId()
    {
        for (var round = 0; round < 20; round++)
        {
            // A new path each round, so all four threads compete to create the first id; repeating
            // it gives the race more chances to show.
            var path = _tmp.Sub("r" + round, DeviceInfo.DeviceIdFileName);
            // Holds the threads back until all are started, so that their calls overlap as far as
            // possible.
            using var go = new ManualResetEventSlim();
            var ids = new string[4];
            var threads = Enumerable.Range(0, ids.Length).Select(i => new Thread(() =>
            {
                go.Wait();
                ids[i] = DeviceInfo.LoadOrCreateDeviceId(path);
            })).ToList();
            threads.ForEach(t => t.Start());
            go.Set();
            threads.ForEach(t => t.Join());
            Assert.Single(ids.Distinct());
            // Agreement among the threads isn't enough: the file must hold the same id, or the
            // next start would read a different one.
            Assert.Equal(ids[0], File.ReadAllText(path));
        }
    }

    [Fact]
    public void UnwritableFolderStillGivesAnId()
    {
        // A file where the folder should be makes the folder impossible to create.
        File.WriteAllText(_tmp.Sub("blocker"), "");
        var id = DeviceInfo.LoadOrCreateDeviceId(_tmp.Sub("blocker", DeviceInfo.DeviceIdFileName));
        Assert.False(string.IsNullOrWhiteSpace(id));
    }

    [Fact]
    public void ScreenAndSafeAreaFollowTheHost()
    {
        DeviceInfo.Reset();
        // The size after `Reset`, before a host reports its own.
        Assert.Equal((1280, 720), (DeviceInfo.ScreenWidth, DeviceInfo.ScreenHeight));
        DeviceInfo.SetScreenSize(1920, 1080);
        Assert.Equal(new System.Drawing.RectangleF(0, 0, 1920, 1080), DeviceInfo.SafeArea);
        // A width of 0 is rejected and the earlier size stays, as the next line confirms.
        Assert.Throws<ArgumentOutOfRangeException>(() => DeviceInfo.SetScreenSize(0, 10));
        Assert.Equal(1920, DeviceInfo.ScreenWidth);
    }

    [Fact]
    public void DescriptionsAreFilled()
    {
        Assert.Equal("Desktop", DeviceInfo.DeviceType);
        Assert.False(string.IsNullOrEmpty(DeviceInfo.DeviceModel));
        Assert.False(string.IsNullOrEmpty(DeviceInfo.OperatingSystem));
        Assert.True(DeviceInfo.SystemMemorySizeMB > 0);
        // A bare language code such as "en", without a region as in "en-US".
        Assert.Matches("^[a-z]{2,3}$", DeviceInfo.SystemLanguage);
    }
}
