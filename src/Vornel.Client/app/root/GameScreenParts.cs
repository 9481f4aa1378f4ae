using Vornel.Protocol;

namespace Vornel;

/// <summary>
/// The screens' context over the game's own objects, read when asked, so that it follows them as they are made,
/// replaced and reset; <see cref="Game"/> builds it once as <see cref="ScreenContext.Root"/>.
/// </summary>
internal sealed class GameScreenParts : ScreenContext.IPlayer, ScreenContext.ITexts, ScreenContext.IRequests, ScreenContext.IScreens
{
    public static readonly GameScreenParts Instance = new();

    public User? User => Game.User;
    public StaticData? Data => Game.Data;
    public TutorialStep NewUserStep => Game.NewUserStep;

    public string Text(string key) => Game.Texts?.GetText(key) ?? key;
    public bool IsAsianLanguage => Game.IsAsianLanguage();

    public long Send<T>(T request) where T : IHubRequest => Game.Send(request);

    public T? Open<T>(WindowsManager.MenuLayer layer, bool showBackground, bool keepCurrent, bool usePool, ScreenContext? context)
        where T : Control => Game.UI?.Open<T>(layer, showBackground, keepCurrent, usePool, context);

    public void FadeToOpaque(float seconds) => Game.UI?.FadeToOpaque(seconds);
}
