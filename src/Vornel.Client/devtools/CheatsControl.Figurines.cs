using Vornel.Engine;
using Vornel.Engine.Rendering;
using Vornel.Engine.Storage;

namespace Vornel.Client.Devtools;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;

// The figurine export: the menu figurine of every unit type and skin through the UI card renderer, each saved as a
// full-size "_high" and a quarter-size "_low" PNG where the card screens look for them.
public partial class CheatsControl
{
    public const string FIGURINE_FILE = "{0}/UI/Generated/Figurines/{1}_figurine{2}.png";

    private static readonly Sim.Entity.Type[] ExportedTypes =
    {
        Sim.Entity.Type.Infantry, Sim.Entity.Type.Heavy, Sim.Entity.Type.Truck, Sim.Entity.Type.Tank,
        Sim.Entity.Type.Helicopter, Sim.Entity.Type.Airplane, Sim.Entity.Type.Building,
    };

    /// <summary>The folder the export writes into (the application's data folder).</summary>
    public static Func<string> exportFolder = static () => AppPaths.PersistentFolder;

    /// <summary>Queues every unit and skin; the renders complete over the following frames.</summary>
    public void GenerateFigurines() => ExportFigurines();

    /// <summary>The export as the panel's button runs it; answers the pending exports, in request order.</summary>
    public static List<UnitRenderObject> ExportFigurines()
    {
        var queued = new List<UnitRenderObject>();
        if (Game.Data?.entities is not { } entities || Game.OffscreenRenderers?.uiCardOffcreenRenderer is not { } renderer)
            return queued;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var units = new List<EntityData>();
        foreach (var record in entities.Values)
            if (record.uid is { } uid && Array.IndexOf(ExportedTypes, record.type) >= 0 && seen.Add(uid))
                units.Add(record);
        units.Sort(static (a, b) => string.CompareOrdinal(a.uid, b.uid));
        foreach (var unit in units)
            queued.Add(UnitRenderObject.Request(renderer, unit, "", isBaseDecoration: false));

        if (Game.Data.skins is { } skins)
            foreach (var skin in skins.Values)
            {
                EntityData? data = null;
                var decoration = false;
                if (!string.IsNullOrEmpty(skin.card))
                    data = entities.GetValueOrDefault(skin.card);
                else if (!string.IsNullOrEmpty(skin.faction))
                {
                    data = entities.GetValueOrDefault(Sim.Player.GetFactionPrefix(skin.faction) + "_base");
                    decoration = true;
                }
                else
                    continue;
                if (data == null)
                {
                    Debug.Log(Debug.LogCategory.Default, Debug.LogLevel.Warning, "Figurine export: skin {0} names no known unit", skin.uid);
                    continue;
                }
                queued.Add(UnitRenderObject.Request(renderer, data, skin.uid ?? "", decoration));
            }
        return queued;
    }

    /// <summary>One pending export: the unit, the texture the renderer handed out for it and the skin (empty for a plain unit).</summary>
    public sealed class UnitRenderObject
    {
        public enum Quality
        {
            Low = 0,
            High = 1,
        }

        public EntityData data;
        public RenderTexture? renderTexture;
        public string skinUid;

        // A figurine already in the renderer's pool calls back before its texture is returned: both must be in.
        private bool _rendered;
        private bool _returned;

        /// <summary>The files written, "_high" then "_low"; empty until the render finished.</summary>
        public readonly List<string> written = new();

        /// <summary>True once the render finished and the files were written (or skipped).</summary>
        public bool IsDone { get; private set; }

        private UnitRenderObject(EntityData data, string skinUid)
        {
            this.data = data;
            this.skinUid = skinUid;
        }

        internal static UnitRenderObject Request(OffscreenRenderer renderer, EntityData data, string skin, bool isBaseDecoration)
        {
            var export = new UnitRenderObject(data, skin);
            var texture = renderer.GetFigurineRenderTexture(data, export.OnRenderFinished, inGameFigurine: false,
                skin.Length > 0 ? skin : null, isBaseDecoration);
            export.renderTexture = texture;
            export._returned = true;
            if (export._rendered)
                export.Finish();
            return export;
        }

        public void OnRenderFinished()
        {
            _rendered = true;
            if (_returned)
                Finish();
        }

        private void Finish()
        {
            if (IsDone)
                return;
            IsDone = true;
            if (renderTexture == null)
                return;
            var tex = renderTexture.CopyToImage();
            // High first: the low save scales the texture in place.
            Save(tex, Quality.High);
            Save(tex, Quality.Low);
        }

        /// <summary>Writes one file; a uid that is not a plain file name is skipped with a log line.</summary>
        public void Save(Texture2D tex, Quality quality)
        {
            ArgumentNullException.ThrowIfNull(tex);
            var suffix = "_high";
            if (quality == Quality.Low)
            {
                TextureScale.Bilinear(tex, Math.Max(1, tex.Width / 4), Math.Max(1, tex.Height / 4));
                suffix = "_low";
            }
            if (string.IsNullOrEmpty(skinUid))
                skinUid = data.uid ?? "";
            var folder = Path.GetFullPath(exportFolder());
            if (!IsPlainFileName(skinUid))
            {
                Debug.Log(Debug.LogCategory.Default, Debug.LogLevel.Warning, "Figurine export: skipped \"{0}\", not a plain file name", skinUid);
                return;
            }
            var path = Path.GetFullPath(string.Format(FIGURINE_FILE, folder, skinUid, suffix));
            if (!path.StartsWith(Path.Combine(folder, "UI", "Generated", "Figurines") + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                Debug.Log(Debug.LogCategory.Default, Debug.LogLevel.Warning, "Figurine export: skipped \"{0}\", outside the folder", skinUid);
                return;
            }
            var bytes = tex.EncodePng();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            written.Add(path);
        }

        /// <summary>A name that stays one file inside its folder: no separators, no "." or "..", no control or invalid characters.</summary>
        public static bool IsPlainFileName(string name)
        {
            if (name.Length == 0 || name == "." || name == ".." || name.Contains(".."))
                return false;
            foreach (var c in name)
                if (char.IsControl(c) || c is '/' or '\\' or ':' || Array.IndexOf(Path.GetInvalidFileNameChars(), c) >= 0)
                    return false;
            return true;
        }
    }
}
