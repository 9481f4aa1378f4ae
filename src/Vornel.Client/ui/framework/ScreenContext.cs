using Vornel.Protocol;

namespace Vornel;

/// <summary>
/// What a screen reads of the game, in narrow parts, handed to a control when it is made (by its parent, or to
/// <see cref="Control.Clone{T}(T, ScreenContext?, bool)"/>); a control given none takes its parent's, else
/// <see cref="Root"/>, which the app's composition root builds once. A test builds one from its fixture.
/// </summary>
public sealed class ScreenContext(ScreenContext.IPlayer player, ScreenContext.ITexts texts, ScreenContext.IRequests requests,
    ScreenContext.IScreens screens)
{
    /// <summary>The signed-in player's state and the static data.</summary>
    public interface IPlayer
    {
        User? User { get; }
        StaticData? Data { get; }
        /// <summary>How far the player's first steps have gone.</summary>
        TutorialStep NewUserStep { get; }
    }

    /// <summary>The texts of the current language.</summary>
    public interface ITexts
    {
        /// <summary>The text of the key, or the key itself when there is none.</summary>
        string Text(string key);
        bool IsAsianLanguage { get; }
    }

    /// <summary>Requests to the game server.</summary>
    public interface IRequests
    {
        /// <summary>Sends the request; its "cmdId", or -1 when it could not be sent.</summary>
        long Send<T>(T request) where T : IHubRequest;
    }

    /// <summary>Windows opened by class, made with a context, and the fade over them.</summary>
    public interface IScreens
    {
        T? Open<T>(WindowsManager.MenuLayer layer, bool showBackground, bool keepCurrent, bool usePool, ScreenContext? context)
            where T : Control;

        void FadeToOpaque(float seconds);
    }

    /// <summary>The context of controls handed none and without a parent that has one; set by the composition root.</summary>
    public static ScreenContext Root { get; set; } = new(Nothing.Instance, Nothing.Instance, Nothing.Instance, Nothing.Instance);

    public IPlayer Player { get; } = player;
    public ITexts Texts { get; } = texts;
    public IRequests Requests { get; } = requests;
    public IScreens Screens { get; } = screens;

    /// <summary>Opens the window of the class on the layer, made with this context; none without its template.</summary>
    public T? Open<T>(WindowsManager.MenuLayer layer, bool showBackground = true, bool keepCurrent = false, bool usePool = false)
        where T : Control => Screens.Open<T>(layer, showBackground, keepCurrent, usePool, this);

    /// <summary>A copy with some parts replaced.</summary>
    public ScreenContext With(IPlayer? player = null, ITexts? texts = null, IRequests? requests = null, IScreens? screens = null) =>
        new(player ?? Player, texts ?? Texts, requests ?? Requests, screens ?? Screens);

    // Before the composition root has built one: no player, keys for texts, nothing sent or opened.
    private sealed class Nothing : IPlayer, ITexts, IRequests, IScreens
    {
        public static readonly Nothing Instance = new();
        public User? User => null;
        public StaticData? Data => null;
        public TutorialStep NewUserStep => TutorialStep.Finished;
        public string Text(string key) => key;
        public bool IsAsianLanguage => false;
        public long Send<T>(T request) where T : IHubRequest => -1;

        public T? Open<T>(WindowsManager.MenuLayer layer, bool showBackground, bool keepCurrent, bool usePool, ScreenContext? context)
            where T : Control => null;

        public void FadeToOpaque(float seconds)
        {
        }
    }
}
