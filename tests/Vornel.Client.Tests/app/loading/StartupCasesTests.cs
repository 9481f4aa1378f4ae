/*
 * Runs the client's start-up against a local HTTP server and checks how it behaves when answers
 * are late, wrong, missing or cut short. Each entry of the Cases table pairs a script with the end
 * state expected of it; the single theory looks an entry up by name, runs its script on a fresh
 * StartupRun, then compares the outcome. Scripts set faults and build properties first, call
 * Start, and then step frames and a hand-driven clock, so timeouts and pauses pass without real
 * waiting. Game and PlatformServices are static state shared by the whole process, which is why
 * the class sits in a named xUnit collection, whose tests don't run in parallel with one another.
 */
using Vornel.Engine;
using Vornel.Engine.Platform;
using Vornel.Engine.Storage;
using Vornel.Server.Downloads;

namespace Vornel.Tests.App.Loading;

using Vornel.Client.App;
using Vornel.Client.Data;

/// <summary>
/// The start-up's talks with the local server, case by case: the target stack, the version record and maintenance,
/// the static-data download and the bundle downloads. Every case ends by comparing the popups shown, the requests
/// the server received, the stored data version and what the cache folder holds.
/// </summary>
[Collection(GlobalState.Name)]
public class StartupCasesTests : IClassFixture<StartupServer>
{
    private const string TARGET = "/download/1/target.txt";
    private const string VERSION = "/version.json";
    /// <summary>
    /// A little beyond the limit, so one advance of the clock is certain to pass it rather than
    /// land on it.
    /// </summary>
    private static readonly TimeSpan PastTimeout = TimeSpan.FromMilliseconds(LoadingState.TargetStackCheck.TIMEOUT_MS + 100);

    /// <summary>
    /// Popup texts are looked up in the same English table the content folder ships, so rewording a
    /// text doesn't break a case. Static fields initialise from top to bottom, and building Cases
    /// calls T and Data, so this field, DataFiles and the cache lists must stay above Cases.
    /// </summary>
    private static readonly Dictionary<string, object?> Texts =
        (Dictionary<string, object?>)Json.DeserializeObject(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "data", "texts_en.json")))!["texts"]!;

    /// <summary>Every static-data file, in the order of the build's references.</summary>
    private static readonly string[] DataFiles =
        StaticDataReferences.LoadFolder(Path.Combine(AppContext.BaseDirectory, "content", "data"))!.Data().Select(a => a.Name).ToArray();

    /// <summary>
    /// xUnit builds a new instance of this class for each case but hands all of them the same
    /// fixture, so the server outlives a single case.
    /// </summary>
    private readonly StartupServer _server;

    public StartupCasesTests(StartupServer server) => _server = server;

    /// <summary>
    /// An unknown key throws while Cases is being built, which fails the type's initialiser and
    /// with it every case, not just the one using the key.
    /// </summary>
    private static string T(string key) => (string)Texts[key]!;

    private static string Bundle(string name, string build = StartupRun.BUILD) => $"/download/{build}/{AssetBundleManager.GetPlatform()}/Bundles/{name}";

    /// <summary>The requests of one version's files, as <see cref="StartupRun.Requests"/> shows a run of them.</summary>
    private static string[] Data(string version, params string[] again) =>
        DataFiles.Concat(again).Select(n => $"{version}/data/{n}.json").Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Flattens single entries and whole arrays into one list: Seq("version", Data("V"), "version")
    /// gives "version", then every file of V, then "version" again. A part must be a string or a
    /// string array, or the cast throws.
    /// </summary>
    private static string[] Seq(params object[] parts) => parts.SelectMany(p => p as string[] ?? [(string)p]).ToArray();

    /// <summary>
    /// No Times is given, so the replaced body is not limited to a first answer. Cases that need
    /// the server's own record later set the fault themselves with a count.
    /// </summary>
    private static void Record(StartupRun run, string path, string record) =>
        run.Faults.Set(path, new DownloadFault { Alter = _ => System.Text.Encoding.UTF8.GetBytes(record) });

    private static string VersionRecord(string serverVersion = "", bool maintenance = false, long minClientVersion = 0) =>
        Json.Serialize(new Dictionary<string, object?>
        {
            ["serverVersion"] = serverVersion, ["maintenance"] = maintenance, ["minClientVersion"] = minClientVersion,
        });

    private static void DevMode(StoredSettings settings) => settings.SetInt(Game.DEV_MODE_KEY, 1);

    /// <summary>
    /// Script drives the run and may assert on the way; the other members are compared after it
    /// returns. RequestsInAnyOrder sorts both request lists first, for downloads that run side by
    /// side and may reach the server in any order.
    /// </summary>
    private sealed record Case(Action<StartupServer, StartupRun> Script, string[] Popups, string[] Requests, string? DataVersion,
        string[] Cache, bool RequestsInAnyOrder = false);

    // The data folder made at start, which a record without a data version empties away.
    private static readonly string[] EmptyData = ["data: 0 tables"];
    /// <summary>
    /// The count is written out, while DataFiles is read from the content folder, so it has to be
    /// kept in step with what a complete download leaves in the cache.
    /// </summary>
    private static readonly string[] AllData = ["data: 33 tables"];
    private static readonly string[] OneBundle = ["Bundles/b1", "Bundles/downloaded.json"];

    /// <summary>
    /// The key is the name the test runner shows. These are indexer initialisers, so a second entry
    /// with the same key silently replaces the first instead of failing. Scripts run only when
    /// their case does, but the expected arrays are evaluated once, when the type is initialised.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["target.txt later than 5 s: one automatic retry with the other TLS variant, then the popup"] = new((_, run) =>
        {
            run.Properties["buildBranch"] = "release/1";
            run.Write("1/target.txt", "qa");
            // The answer is withheld altogether, so only the clock can end the request.
            run.Hold(TARGET);
            run.Start();
            // CurrentRequest is replaced by the retry, so the first request's variant has to be
            // noted before the clock moves.
            var variants = new List<bool> { LoadingState.TargetStackCheck.CurrentRequest!.UseAlternateTls };
            run.UntilRequested(TARGET);
            run.Clock.Advance(PastTimeout);
            run.UntilRequested(TARGET, 2);
            variants.Add(LoadingState.TargetStackCheck.CurrentRequest!.UseAlternateTls);
            // Gives a popup that came too early the frames it would need to show, before the check
            // that the first timeout stayed silent.
            run.Frames(10);
            Assert.False(run.IsPopupShown);
            run.Clock.Advance(PastTimeout);
            run.UntilPopup();
            Assert.Equal(new[] { false, true }, variants);
        }, [T("invalid_stack")], ["target", "target"], null, EmptyData),

        ["target.txt with a trailing newline: the popup at once, no retry spent, the stack untouched"] = WrongStack("qa\n"),
        ["target.txt naming no stack: the popup at once, the version never asked for"] = WrongStack("production"),

        ["a release branch in developer mode takes the stored stack and server"] = new((server, run) =>
        {
            run.Properties["buildBranch"] = "release/1";
            run.Properties["overrideServer"] = "";
            run.Start(settings =>
            {
                DevMode(settings);
                settings.SetString("targetStack", "qa");
                // The stored address is the test server's own, so the version request still
                // arrives where it can be counted. The expected list holds no "target": on this
                // path target.txt isn't asked for, although the branch is a release one.
                settings.SetString("serverUrl", server.Address);
            });
            run.UntilConnecting();
            Assert.Equal(("qa", server.Address), (Game.TargetStack, Game.OverrideServer));
        }, [], ["version"], null, []),

        ["version.json failing three times with maintenance.txt \"1\""] =
            VersionFailing(new DownloadFault { Status = 500 }, "1", T("server_maintenance")),
        ["version.json failing three times with another maintenance.txt"] =
            VersionFailing(new DownloadFault { Status = 503 }, "0", T("download_version_failed")),
        ["version.json failing three times with maintenance.txt unreachable"] =
            VersionFailing(new DownloadFault { Abort = true }, null, T("download_version_failed")),

        ["maintenance outside developer mode holds the player until the record says otherwise"] = new((_, run) =>
        {
            // Times = 1 spends the altered record on the first request, so the one sent after the
            // popup closes gets the server's own record and the start goes on.
            run.Faults.Set(VERSION, new DownloadFault { Alter = _ => System.Text.Encoding.UTF8.GetBytes(VersionRecord(maintenance: true)), Times = 1 });
            run.Start();
            run.UntilPopup();
            run.Frames(20);
            run.ClosePopup();
            run.UntilConnecting();
        }, [T("server_maintenance")], ["version", "version"], null, []),

        ["maintenance in developer mode is passed"] = new((_, run) =>
        {
            // The record keeps saying maintenance, so getting through on a single version request
            // can't be owed to a later, kinder answer.
            Record(run, VERSION, VersionRecord(maintenance: true));
            run.Start(DevMode);
            run.UntilConnecting();
        }, [], ["version"], null, []),

        ["minClientVersion equal to the build number is accepted"] = new((_, run) =>
        {
            Record(run, VERSION, VersionRecord(minClientVersion: 1));
            run.Start();
            run.UntilConnecting();
        }, [], ["version"], null, []),

        ["minClientVersion one above: the store popup, asked again only once it is closed"] = new((_, run) =>
        {
            // Two refusals and then the server's own record: that makes two popups and three
            // version requests.
            run.Faults.Set(VERSION, new DownloadFault { Alter = _ => System.Text.Encoding.UTF8.GetBytes(VersionRecord(minClientVersion: 2)), Times = 2 });
            run.Start();
            var browser = new RecordingBrowser();
            PlatformServices.Browser = browser;
            run.UntilPopup();
            Assert.Equal(("Error", "OK"), (run.Loading!.Login!.errorPopUpTitle!.text, run.Loading.Login.errorPopUpButtonText!.text));
            run.Frames(30);
            // Thirty frames with the popup open must not send a second request; only closing it
            // does.
            Assert.Equal(1, run.Faults.Count(VERSION));
            run.ClosePopup();
            run.UntilPopup();
            run.ClosePopup();
            run.UntilConnecting();
            Assert.Equal(new[] { "market://details?id=" + LoadingState.DownloadVersionInfo.STORE_ID, "market://details?id=" + LoadingState.DownloadVersionInfo.STORE_ID }, browser.Asked);
            Assert.Empty(browser.Launched);
        }, [T("client_outdated"), T("client_outdated")], ["version", "version", "version"], null, []),

        ["a build number that is not a number stops the version step with the popup naming it"] = new((_, run) =>
        {
            run.Properties["buildNumber"] = "None";
            run.Start();
            run.UntilPopup();
            // The step must not be left: closing the popup repeats the same check and shows the
            // same text again. The expected request list is empty because the build number is
            // examined before the server is asked.
            Assert.IsType<LoadingState.DownloadVersionInfo>(run.Loading!.SubMachine.GetCurrentState());
            run.ClosePopup();
            run.UntilPopup();
        }, ["The build number \"None\" is not a whole number, so the server cannot tell whether it accepts this build.",
            "The build number \"None\" is not a whole number, so the server cannot tell whether it accepts this build."],
            [], null, EmptyData),

        ["a data version that is not one path segment stays one segment of the address"] = new((_, run) =>
        {
            // The slashes are escaped, so "../../1" travels as "..%2F..%2F1". Left unescaped, the
            // dots would climb out of the download folder.
            Record(run, VERSION, VersionRecord("../../1"));
            run.Start();
            run.UntilPopup();
            // The popup can appear after the first failed file while others are still to be
            // requested, so the script waits for the full count before the request lists are
            // compared.
            run.Until(() => run.Faults.Requests.Count(p => p.Contains("/data/", StringComparison.Ordinal)) == DataFiles.Length, "every file asked for");
        }, [T("download_failed")], Seq("version", Data("..%2F..%2F1")), null, EmptyData),

        ["serverVersion \"undefined\": the record and the cache go, the build's data is used"] = new((_, run) =>
        {
            Record(run, VERSION, VersionRecord("undefined"));
            // Plants a cached file, and below a stored record that matches it, so that there is
            // something to remove. The case expects neither to remain, nor even the data folder.
            Directory.CreateDirectory(Path.Combine(run.Cache, "data"));
            File.WriteAllText(Path.Combine(run.Cache, "data", "cards.json"), "{}");
            run.Start(settings => settings.SetString(LoadingState.DataVersionKeyName, """{"fileNames":["cards"],"version":"V"}"""));
            run.UntilConnecting();
            Assert.False(Game.Data!.useDownloadedData);
        }, [], ["version"], null, []),

        ["data version V: every file fetched and recorded, the next start fetches nothing"] = new((server, run) =>
        {
            server.Options.DataVersion = "V";
            run.Start();
            Assert.True(run.UntilConnecting().StaticDataHasChanged);
            Assert.True(Game.Data!.useDownloadedData);
            // A second Start on the same run keeps the cache and the stored record, so the version
            // is asked for again but no data file is.
            run.Start();
            Assert.False(run.UntilConnecting().StaticDataHasChanged);
        }, [], Seq("version", Data("V"), "version"), "V", AllData),

        ["then W: the record of V goes before the first file of W, W's comes after the last"] = new((server, run) =>
        {
            server.Options.DataVersion = "V";
            run.Start();
            run.UntilConnecting();
            var last = StartW(server, run);
            // W has already overwritten at least one file here while another is still held. If V's
            // record were still stored, a stop at this moment would leave a mixture that passes
            // for a complete V.
            Assert.Null(run.DataVersion);
            run.Release(last);
            run.UntilConnecting();
        }, [], Seq("version", Data("V"), "version", Data("W")), "W", AllData),

        ["a file answered 404 shows the popup and is fetched again on retry"] = new((server, run) =>
        {
            server.Options.DataVersion = "V";
            // Only the failed file is fetched again: Data("V", "cards") lists cards twice and
            // every other file once.
            run.Faults.Set("/download/V/data/cards.json", new DownloadFault { Status = 404, Times = 1 });
            run.Start();
            run.UntilPopup();
            run.Frames(5);
            Assert.Null(run.DataVersion);
            run.ClosePopup();
            run.UntilConnecting();
        }, [T("download_failed")], Seq("version", Data("V", "cards")), "V", AllData),

        ["an HTML page answered 200 is a failed file and is not written"] = new((server, run) =>
        {
            server.Options.DataVersion = "V";
            run.Faults.Set("/download/V/data/cards.json", new DownloadFault { Alter = _ => "<html><body>Sign in to the hotel wifi</body></html>"u8.ToArray(), Times = 1 });
            run.Start();
            run.UntilPopup();
            // The status is 200, so the refusal has to come from looking at the content, and it
            // has to come before the file is written.
            Assert.False(File.Exists(Path.Combine(run.Cache, "data", "cards.json")));
            run.ClosePopup();
            run.UntilConnecting();
            Assert.StartsWith("{", File.ReadAllText(Path.Combine(run.Cache, "data", "cards.json")));
        }, [T("download_failed")], Seq("version", Data("V", "cards")), "V", AllData),

        ["a run cut short during W leaves no record of V over W's files: back at V, V is fetched again"] = new((server, run) =>
        {
            server.Options.DataVersion = "V";
            run.Start();
            run.UntilConnecting();
            // The held file is deliberately not released, so Stop catches the update half done.
            StartW(server, run);
            run.Stop();
            // Removes both the hold and the marker that StartW put in place, so that the last
            // start gets plain answers.
            run.Faults.ClearAll();
            server.Options.DataVersion = "V";
            run.Start();
            run.UntilConnecting();
            // The marker exists only in W's texts, so its absence shows that the file was really
            // overwritten by V's.
            Assert.DoesNotContain("marker", File.ReadAllText(Path.Combine(run.Cache, "data", "texts_en.json")));
        }, [], Seq("version", Data("V"), "version", Data("W"), "version", Data("V")), "V", AllData),

        ["seven bundles: five at once, a waiting one moved to the head, the record in completion order"] = new((_, run) =>
        {
            var names = Enumerable.Range(1, 7).Select(i => "b" + i).ToArray();
            var holds = names.ToDictionary(n => n, n =>
            {
                run.AddBundle(n);
                return run.Hold(Bundle(n));
            });
            run.Start();
            run.Until(() => run.Faults.Requests.Count(p => p.Contains("/Bundles/", StringComparison.Ordinal)) == 5, "five downloads");
            // Extra frames give a sixth download the chance to start, which the limit of five must
            // prevent.
            run.Frames(10);
            var bundles = Game.AssetBundleMgr!;
            Assert.Equal(5, run.Requests().Count(r => r.StartsWith("bundle", StringComparison.Ordinal)));
            Assert.Equal(names[..5], bundles.CurrentDownloads.Select(d => d.Name));
            Assert.Equal(new[] { "b6", "b7" }, bundles.DownloadQueue.Select(d => d.Name));
            // Asking for a queued bundle moves it to the head, and the name is matched without
            // regard to case: "B7" finds b7, turning the queue b6, b7 into b7, b6.
            bundles.LoadBundle("B7", false, true);
            Assert.Equal(new[] { "b7", "b6" }, bundles.DownloadQueue.Select(d => d.Name));
            // Finishing b3 frees exactly one place, which b7 must take while b6 goes on waiting.
            run.Release(holds["b3"]);
            run.UntilRequested(Bundle("b7"));
            run.Frames(10);
            Assert.Equal(0, run.Faults.Count(Bundle("b6")));
            // b3 is among these and was released above, so Release has to accept a second call for
            // the same hold.
            foreach (var hold in holds.Values)
                run.Release(hold);
            run.UntilConnecting();
            var record = DownloadProperties.Read(Path.Combine(run.Cache, "Bundles", "downloaded.json"))!;
            Assert.Equal(StartupRun.BUILD, record.clientGuid);
            // Only b3's place is certain, since it finished while the others were held. The rest
            // finish in no fixed order and are compared sorted.
            Assert.Equal("b3", record.downloaded[0]);
            Assert.Equal(names.Order(), record.downloaded.Order());
            Assert.Equal(new[] { "bundle b7", "bundle b6" }, run.Requests().TakeLast(2));
        }, [], ["version", "bundle b1", "bundle b2", "bundle b3", "bundle b4", "bundle b5", "bundle b6", "bundle b7"], null,
            ["Bundles/b1", "Bundles/b2", "Bundles/b3", "Bundles/b4", "Bundles/b5", "Bundles/b6", "Bundles/b7", "Bundles/downloaded.json"],
            RequestsInAnyOrder: true),

        ["a new build number wipes the downloaded bundles"] = new((_, run) =>
        {
            run.AddBundle("b1");
            // The same bundle is offered under both builds, so the second start has something to
            // fetch after the wipe.
            run.AddBundle("b1", build: "2");
            run.Start();
            run.UntilConnecting();
            // A file that no record mentions: its absence at the end shows that the whole folder
            // is cleared, not just the bundles listed.
            File.WriteAllText(Path.Combine(run.Cache, "Bundles", "left-over"), "");
            run.Properties["buildNumber"] = "2";
            run.Start();
            run.UntilConnecting();
            Assert.Equal("2", DownloadProperties.Read(Path.Combine(run.Cache, "Bundles", "downloaded.json"))!.clientGuid);
        }, [], ["version", "bundle b1", "version", "bundle b1"], null, OneBundle),

        ["a bundle listed as downloaded whose file is gone is fetched again"] = new((_, run) =>
        {
            run.AddBundle("b1");
            run.Start();
            run.UntilConnecting();
            run.Stop();
            // The record still lists b1, so the second start must check the file itself and not
            // rely on the list.
            File.Delete(Path.Combine(run.Cache, "Bundles", "b1"));
            run.Start();
            run.UntilConnecting();
        }, [], ["version", "bundle b1", "version", "bundle b1"], null, OneBundle),

        ["a truncated bundle is refused and fetched again after a pause"] = new((_, run) =>
        {
            run.AddBundle("b1");
            run.Faults.Set(Bundle("b1"), new DownloadFault { Alter = b => b[..^10], Times = 1 });
            RefusedThenAccepted(run);
        }, [], ["version", "bundle b1", "bundle b1"], null, OneBundle),

        ["a bundle of the right length with other bytes is refused and fetched again after a pause"] = new((_, run) =>
        {
            run.AddBundle("b1");
            run.Faults.Set(Bundle("b1"), new DownloadFault
            {
                Alter = b =>
                {
                    var copy = (byte[])b.Clone();
                    // Flipping all bits of one byte always changes it and leaves the length alone,
                    // so a length check can't catch this. The change is made on a clone, leaving
                    // the array passed in as it was.
                    copy[copy.Length / 2] ^= 0xFF;
                    return copy;
                },
                Times = 1,
            });
            RefusedThenAccepted(run);
        }, [], ["version", "bundle b1", "bundle b1"], null, OneBundle),

        ["a bundle failing five times waits longer each time, then the popup retries it"] = new((_, run) =>
        {
            run.AddBundle("b1");
            run.Faults.Set(Bundle("b1"), new DownloadFault { Status = 500 });
            run.Start();
            for (var attempt = 1; attempt < AssetBundleInfos.MAX_ATTEMPTS; attempt++)
            {
                run.UntilRequested(Bundle("b1"), attempt);
                // The pause counts from the failure, so the clock may move only once the failure
                // has been handled; time advanced earlier wouldn't count towards it.
                run.UntilAttemptFailed("b1");
                // Doubles with each failure: with five attempts the four pauses are 1, 2, 4 and 8
                // times the first. The clock stops 10 ms short to show that nothing is sent early,
                // then covers the rest.
                var pause = AssetBundleInfos.FIRST_RETRY_PAUSE * (1 << (attempt - 1));
                run.Clock.Advance(pause - TimeSpan.FromMilliseconds(10));
                run.Frames(10);
                Assert.Equal(attempt, run.Faults.Count(Bundle("b1")));
                run.Clock.Advance(TimeSpan.FromMilliseconds(10));
            }
            run.UntilPopup();
            Assert.Equal(AssetBundleInfos.MAX_ATTEMPTS, run.Faults.Count(Bundle("b1")));
            // Without this the retry after the popup would fail as well. It accounts for the sixth
            // bundle request in the expected list.
            run.Faults.Clear(Bundle("b1"));
            run.ClosePopup();
            run.UntilConnecting();
        }, [T("download_failed")], ["version", "bundle b1", "bundle b1", "bundle b1", "bundle b1", "bundle b1", "bundle b1"], null, OneBundle),

        ["free space below what the bundles need, summed past 32 bits, shows the popup until it rises"] = new((_, run) =>
        {
            // Two bundles of 2 GiB less a byte, not blocking: counted, never fetched; 4095 MB in all.
            run.AddBundle("big1", blocking: false);
            run.AddBundle("big2", blocking: false);
            // Each size is 2147483647 bytes, so the sum is 4294967294, just under 4096 MB and
            // counted as 4095. Added up in a signed 32-bit integer it would wrap to -2, and any
            // amount of space would seem enough.
            foreach (var entry in (List<object?>)run.Properties["bundlesData"]!)
                ((Dictionary<string, object?>)entry!)["size"] = (long)int.MaxValue;
            long space = 4094;
            // The lambda captures the variable, not its value, so raising space later is seen by
            // the next check. At 4094 closing the popup only brings it back; at 4095 the start
            // goes on.
            using var spaceQuery = LoadingState.LoadBundles.UseAvailableSpace(() => space);
            run.Start();
            run.UntilPopup();
            run.ClosePopup();
            run.UntilPopup();
            space = 4095;
            run.ClosePopup();
            run.UntilConnecting();
        }, [T("not_enough_space"), T("not_enough_space")], ["version"], null, []),
    };

    /// <summary>Every version request fails the same way; then the maintenance file (null: unreachable) picks the popup.</summary>
    private static Case VersionFailing(DownloadFault fault, string? maintenance, string popup) => new((_, run) =>
    {
        // The fault has no count, so all three tries fail before the maintenance file is
        // consulted.
        run.Faults.Set(VERSION, fault);
        if (maintenance != null)
            run.Write("stacks/dev/maintenance.txt", maintenance);
        else
            run.Faults.Set("/download/stacks/dev/maintenance.txt", new DownloadFault { Abort = true });
        run.Start();
        run.UntilPopup();
    }, [popup], ["version", "version", "version", "maintenance"], null, EmptyData);

    /// <summary>A release build whose target.txt names no stack exactly: nothing reaches the stack or the version request.</summary>
    private static Case WrongStack(string answer) => new((_, run) =>
    {
        run.Properties["buildBranch"] = "release/1";
        // The answer is compared as it stands, without trimming: "qa\n" is not "qa".
        run.Write("1/target.txt", answer);
        run.Start();
        run.UntilPopup();
        run.Frames(10);
        Assert.Equal("staging", Game.TargetStack);
    }, [T("invalid_stack")], ["target"], null, EmptyData);

    /// <summary>
    /// A run under W with one file held: it returns once W's texts (marked) are in the cache folder, so once a file
    /// of W has been written.
    /// </summary>
    private static TaskCompletionSource StartW(StartupServer server, StartupRun run)
    {
        // The caller must release the returned hold to let the start finish, or stop the run to
        // cut it short.
        server.Options.DataVersion = "W";
        var held = run.Hold("/download/W/data/desert.json");
        // Adds a marker key to W's texts so they can be told from V's. The replacement relies on
        // the file's exact spacing, "texts": {, and if that changed nothing would be marked and
        // the wait below would not be met.
        run.Faults.Set("/download/W/data/texts_en.json", new DownloadFault
        {
            Alter = b => System.Text.Encoding.UTF8.GetBytes(System.Text.Encoding.UTF8.GetString(b).Replace("\"texts\": {", "\"texts\": {\"marker\": \"W\",")),
        });
        run.Start();
        var texts = Path.Combine(run.Cache, "data", "texts_en.json");
        run.Until(() => File.Exists(texts) && File.ReadAllText(texts).Contains("\"marker\": \"W\"", StringComparison.Ordinal), "W's texts written");
        return held;
    }

    /// <summary>The first download fails its check: nothing is kept or recorded, and the next waits for its pause.</summary>
    private static void RefusedThenAccepted(StartupRun run)
    {
        // The caller must already have added b1 and set a fault that spoils its first answer only.
        run.Start();
        run.UntilRequested(Bundle("b1"));
        run.UntilAttemptFailed("b1");
        run.Frames(10);
        Assert.False(Game.AssetBundleMgr!.IsBundleLoaded("b1"));
        Assert.Equal(new[] { "Bundles/downloaded.json" }, run.CacheContents());
        // The record file is there but lists nothing, so a refused bundle can't be taken for a
        // downloaded one on the next start.
        Assert.Empty(DownloadProperties.Read(Path.Combine(run.Cache, "Bundles", "downloaded.json"))!.downloaded);
        // Frames have passed but the clock hasn't, so the retry must still be waiting; the advance
        // below is what lets it go.
        Assert.Equal(1, run.Faults.Count(Bundle("b1")));
        run.Clock.Advance(AssetBundleInfos.FIRST_RETRY_PAUSE);
        run.UntilConnecting();
        Assert.True(Game.AssetBundleMgr.IsBundleLoaded("b1"));
    }

    /// <summary>
    /// Only names go through the theory data. xUnit can serialise strings but not delegates, so
    /// this lets the runner list and run each case separately.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_scripted_start_against_the_local_server(string name)
    {
        var expected = Cases[name];
        using var run = new StartupRun(_server);
        expected.Script(_server, run);

        Assert.Equal(expected.Popups, run.Popups);
        if (expected.RequestsInAnyOrder)
            Assert.Equal(expected.Requests.Order(), run.Requests().Order());
        else
            Assert.Equal(expected.Requests, run.Requests());
        // DataVersion is the stored record's JSON text, or null when none is stored, in which case
        // the expected version must be null too. A stored record must also name every data file in
        // the order of the build's references.
        var record = run.DataVersion is { } text ? Json.DeserializeObject(text) : null;
        Assert.Equal(expected.DataVersion, record?["version"] as string);
        if (record != null)
            Assert.Equal(DataFiles, ((List<object?>)record["fileNames"]!).Cast<string>());
        Assert.Equal(expected.Cache, run.CacheContents());
    }

    /// <summary>Records the addresses it is asked to open and those the desktop's browser would launch.</summary>
    private sealed class RecordingBrowser : IExternalBrowser
    {
        private readonly DesktopExternalBrowser _desktop;

        /// <summary>
        /// Property initialisers run before the constructor body, so Launched already exists when
        /// its Add is passed on.
        /// </summary>
        public RecordingBrowser() => _desktop = new DesktopExternalBrowser(Launched.Add);

        public List<string> Asked { get; } = new();
        public List<string> Launched { get; } = new();

        public bool OpenUrl(string url)
        {
            // Noted before it is passed on, so an address the desktop browser declines is recorded
            // as well.
            Asked.Add(url);
            return _desktop.OpenUrl(url);
        }

        public bool OpenStoreReviewPage() => false;
    }
}
