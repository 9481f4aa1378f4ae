using Vornel.Engine;
using Vornel.Engine.Objects;

namespace Vornel.Client.Battlefield;


/// <summary>Templates of the battlefield, through the asset bundles when they are up, else the engine's catalogue.</summary>
internal static class ViewAssets
{
    public static Template? LoadTemplate(string path) =>
        BattlefieldHost.Parts.Bundles is { } bundles ? bundles.Load<Template>(path) : Assets.Load<Template>(path);

    /// <summary>An instance of the template's root component T, or none (no template, or no such component).</summary>
    public static T? CloneSceneObject<T>(string path) where T : Component
    {
        var template = LoadTemplate(path);
        if (template == null || template.Prototype.GetComponent<T>() == null)
            return null;
        return template.Instantiate().GetComponent<T>();
    }
}
