using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Cards;

using Vornel.Client.Battlefield;
using Vornel.Client.Ui.Framework;

/// <summary>The figurine editor as the UI's global references hand it out, built by the battlefield's figurine templates.</summary>
public static class FigurineEditorTemplate
{
    [UiTemplate(FigurineTemplates.EDITOR_PATH, typeof(UIGlobalReferences), nameof(UIGlobalReferences.figurineEditor), RectRoot = false)]
    private static void Build(SceneObject root) => FigurineTemplates.BuildEditor(root);

    /// <summary>The editor the UI's global references hold; before the UI exists, the template itself.</summary>
    public static FigurineEditor Of(ScreenContext context) =>
        context.Screens.Template<FigurineEditor>() ?? Control.TemplateOf<FigurineEditor>(FigurineTemplates.Editor());
}
