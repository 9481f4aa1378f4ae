using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Framework;

using Vornel.Client.Scripted;

// The reference templates, loaded on first read, and the UI images by category.
public partial class UI
{
    public UIReferences? references => Holder(ref _refs, "UIReferences");

    public UIGlobalReferences? globalRefs => Holder(ref _globalRefs, "UIGlobalReferences");

    public UIInGameReferences? inGameRefs => Holder(ref _inGameRefs, "UIInGameReferences");

    public TutorialControls? tutorialControls => Holder(ref _tutorialControls, "UITutorialReferences");

    // Loads the holder's template from the UI templates folder, instantiates it (kept inactive: it only holds
    // templates) and names the new object after it.
    private T? Holder<T>(ref T? field, string name) where T : Control
    {
        if (field is { IsDestroyed: false })
            return field;
        var template = Control.loadTemplate(TEMPLATES_FOLDER + name + ".prefab");
        if (template == null)
            return null;
        var holder = template.Instantiate(Transform);
        holder.SetActive(false);
        holder.Name = name;
        return field = holder.GetComponent<T>();
    }

    /// <summary>Destroys the loaded holders but the global one; the next read loads them again.</summary>
    public void UnloadReferences()
    {
        Forget(ref _refs);
        Forget(ref _tutorialControls);
        Forget(ref _inGameRefs);
    }

    private static void Forget<T>(ref T? field) where T : Control
    {
        if (field != null)
            SceneObject.Destroy(field.SceneObject);
        field = null;
    }

    /// <summary>The template listed in <see cref="uiReferencesPaths"/> under the given template's name, as a T.</summary>
    public T? GetUIRefsTemplate<T>(T template) where T : Control
    {
        ArgumentNullException.ThrowIfNull(template);
        if (_uiRefNameToTemplateName == null)
        {
            _uiReferences = new SceneObject("UIReferences", Transform, rectTransform: true).AddComponent<UIReferences>();
            _uiRefNameToTemplateName = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var path in uiReferencesPaths)
                _uiRefNameToTemplateName[Path.GetFileNameWithoutExtension(path)] = path;
        }
        var key = template.SceneObject.Name;
        if (!_uiRefLoadedControls.TryGetValue(key, out var loaded))
        {
            if (!_uiRefNameToTemplateName.TryGetValue(key, out var path))
                return null;
            var source = context.Effects.Bundles?.Load<Template>(path) ?? Control.loadTemplate(path);
            if (source?.Prototype.GetComponent<T>() == null)
                return null;
            // The loaded template's T, which clones like any template.
            _uiRefLoadedControls[key] = loaded = Control.TemplateOf<T>(source);
        }
        return loaded as T;
    }

    /// <summary>"UI/Images/{folder}/{uid}.png"; a category outside the six gives an empty folder.</summary>
    public static string GetSpritePath(string uid, SpriteCategory category)
    {
        var folder = category switch
        {
            SpriteCategory.Button => "Prototype/Buttons",
            SpriteCategory.Icon => "Prototype/Icons",
            SpriteCategory.Image => "Prototype/Images",
            SpriteCategory.Unit => "Units",
            SpriteCategory.Emote => "emotes",
            SpriteCategory.World => "WorldImages",
            _ => "",
        };
        return string.Format(SPRITE_PATH_FORMAT, folder, uid);
    }

    public static Sprite? GetSprite(string uid, SpriteCategory category) => GetSprite(GetSpritePath(uid, category));

    /// <summary>None while there is no asset bundle manager, or when the sprite is missing.</summary>
    // Static for the many templates that fetch a picture: the root's bundles, which follow the game's.
    public static Sprite? GetSprite(string path) => ScreenContext.Root.Effects.Bundles?.Load<Sprite>(path);

    public static void GetSpriteAsync(string path, Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (image.GetComponent<ImageLoader>() is { } loader)
            loader.Load(path);
        else
            _ = new AsyncImage(path, image);
    }

    /// <summary>Loads only when the image shows no sprite or another one than the uid.</summary>
    public static void GetSpriteAsync(string uid, SpriteCategory category, Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (image.Sprite == null || image.Sprite.Name != uid)
            GetSpriteAsync(GetSpritePath(uid, category), image);
    }
}
