using Vornel.Engine;
using Vornel.Engine.Net;
using Vornel.Engine.Storage;

namespace Vornel.Client.App;

using Vornel.Client.Data;
using Vornel.Client.Foundation;

public partial class LoadingState
{
    /// <summary>
    /// Brings the static data in the cache folder up to the server's data version: every table and locale table of
    /// that version is requested at once, each body that reads as a JSON object is written under its table's name,
    /// and the stored "dataVersion" records the files and their version once the last one is in. Then the data
    /// references and the texts are read again. It also starts loading the UI templates in the background.
    /// </summary>
    [LoadingState(Weight = 1)]
    public class DownloadUpdateData : LoadSubState
    {
        private readonly string? _serverVersion;

        public DownloadUpdateData(string? serverVersion) => _serverVersion = serverVersion;

        protected override IEnumerable<Result> UpdateCoroutine()
        {
            if (Loading is { } loading)
                loading.StaticDataHasChanged = false;
            Game.Instance?.StartLoadUI();
            if (_serverVersion is "" or "undefined")
            {
                Debug.Log(Debug.LogCategory.Loading, "Static data download disabled");
                yield return Result.TransitionTo(new LoadData());
                yield break;
            }
            var data = Game.Data!;
            data.useDownloadedData = true;
            var cacheFolder = data.CacheFolder ?? Path.Combine(Game.TemporaryCachePath, StaticDataReferences.FolderName);
            var settings = StoredSettings.Current;
            string? clientVersion = Game.GlobalProperties!.buildNumber;
            if (_serverVersion != clientVersion && ReadCurrentRecord(settings, cacheFolder, out var recordedVersion))
            {
                clientVersion = recordedVersion;
                Debug.Log(Debug.LogCategory.Loading, "Using downloaded data version {0}", clientVersion);
            }
            else
            {
                Debug.Log(Debug.LogCategory.Loading, "Clean up downloaded data if any.");
                DeleteRecord(settings);
                if (Directory.Exists(cacheFolder))
                    Directory.Delete(cacheFolder, true);
            }
            Debug.Log(Debug.LogCategory.Loading, "Client data version : {0}", clientVersion);
            Debug.Log(Debug.LogCategory.Loading, "Server version : {0}", _serverVersion);

            // A null version (not a text in the record) is never the client's.
            if (clientVersion == null || clientVersion != _serverVersion)
            {
                foreach (var result in Download(data, cacheFolder, settings))
                    yield return result;
            }

            while (!data.LoadReferences())
                yield return Result.Continue;
            Game.Texts?.LoadTexts(Game.Data, Game.Locale, Game.AssetBundleMgr);
            yield return Result.TransitionTo(new LoadData());
        }

        private IEnumerable<Result> Download(StaticData data, string cacheFolder, StoredSettings settings)
        {
            if (Loading is { } loading)
                loading.StaticDataHasChanged = true;
            Bar?.SetText(Game.IsDevMode ? "Updating Data" : Text("updating", null));
            // The version is one segment of the address, whatever it holds.
            var baseAddress = $"{Game.GlobalProperties!.DownloadAddress}/{Uri.EscapeDataString(_serverVersion ?? "")}/data";
            var fileNames = new List<object?>();
            var files = new List<FileDownload>();
            var assets = StaticDataReferences.Load()?.Data() ?? new List<TextAsset>();
            foreach (var asset in assets)
            {
                fileNames.Add(asset.Name);
                var file = new FileDownload(asset.Name, $"{baseAddress}/{asset.Name}.json");
                file.Send();
                files.Add(file);
            }
            var share = assets.Count == 0 ? 1f : 1f / assets.Count;
            Directory.CreateDirectory(cacheFolder);

            // The record of an older version goes before the first file of this one is written, so that a run cut
            // short never leaves files of two versions under one record.
            var recordCleared = false;
            while (files.Count > 0)
            {
                FileDownload? written = null;
                foreach (var file in files)
                {
                    if (!file.IsDone)
                        continue;
                    if (!recordCleared)
                    {
                        DeleteRecord(settings);
                        recordCleared = true;
                    }
                    if (file.TryWrite(cacheFolder) is not { } failure)
                    {
                        Debug.Log(Debug.LogCategory.Loading, "Download {0} completed successfully", file.Path);
                        AddProgress(share);
                        written = file;
                        break;
                    }
                    LoadingMachine!.SetErrorPopUp(Text("download_failed", "Download failed"), null, null);
                    Debug.Log(Debug.LogCategory.Loading, "Download {0} failed : {1}", file.Path, failure);
                    yield return Result.Continue;
                    Debug.Log(Debug.LogCategory.Loading, "Retry");
                    file.Send();
                    break;
                }
                if (written != null)
                    files.Remove(written);
                if (files.Count > 0)
                    yield return Result.Continue;
            }
            settings.SetString(DataVersionKeyName, Json.Serialize(new Dictionary<string, object?>
            {
                ["fileNames"] = fileNames,
                ["version"] = _serverVersion,
            }));
            settings.Save();
        }

        /// <summary>
        /// The stored record when it names files that are all in the cache folder; its version (null when it is
        /// not a text) goes out.
        /// </summary>
        private static bool ReadCurrentRecord(StoredSettings settings, string cacheFolder, out string? version)
        {
            version = null;
            if (!settings.HasKey(DataVersionKeyName) ||
                Json.DeserializeObject(settings.GetString(DataVersionKeyName, "")) is not { } record ||
                record.GetValueOrDefault("fileNames") is not List<object?> names)
                return false;
            foreach (var name in names)
                if (name is not string file || !IsFileName(file) || !File.Exists(Path.Combine(cacheFolder, file + ".json")))
                    return false;
            version = record.GetValueOrDefault("version") as string;
            return true;
        }

        private static bool IsFileName(string name) =>
            name.Length > 0 && name.IndexOfAny(['/', '\\']) < 0 && name is not ("." or "..");

        private static void DeleteRecord(StoredSettings settings)
        {
            if (!settings.HasKey(DataVersionKeyName))
                return;
            settings.DeleteKey(DataVersionKeyName);
            settings.Save();
        }

        /// <summary>One table's file: the request, sent again after a failure, and its checked write.</summary>
        private sealed class FileDownload(string name, string address)
        {
            private WebRequest? _request;
            private string? _failure;

            /// <summary>The address's path, for the log.</summary>
            public string Path => Uri.TryCreate(address, UriKind.Absolute, out var uri) ? uri.AbsolutePath : address;

            public bool IsDone => _request is not { IsDone: false };

            public void Send()
            {
                _request?.Dispose();
                _request = LoadingState.Send(address, null, true, out _failure);
            }

            /// <summary>
            /// Writes a body that reads as a JSON object to "{name}.json" (through a temporary file); else the reason
            /// the file failed.
            /// </summary>
            public string? TryWrite(string folder)
            {
                var request = _request;
                if (request == null)
                    return _failure;
                if (request.State != WebRequestState.Finished || request.Response is not { StatusCode: 200 } response)
                    return request.Response?.Message ?? request.Exception?.Message ?? request.State.ToString();
                var body = response.Data ?? [];
                if (Json.DeserializeObject(response.DataAsText) == null)
                    return "the body is not a JSON object";
                var target = System.IO.Path.Combine(folder, name + ".json");
                var temporary = target + ".tmp";
                try
                {
                    File.WriteAllBytes(temporary, body);
                    File.Move(temporary, target, overwrite: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return "it cannot be written: " + e.Message;
                }
                request.Dispose();
                _request = null;
                _failure = null;
                return null;
            }
        }
    }
}
