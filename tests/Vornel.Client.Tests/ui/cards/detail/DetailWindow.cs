/*
 * Opens a card detail window on the UI's fullscreen layer for tests. Open clones the window from
 * its template, wraps the card and an optional list in CardInfo objects, assigns list and data,
 * and only then adds the window. It reads Game.User, Game.UI and CardWorld, so a card world has to
 * exist first.
 */
using Vornel.Engine.Objects;

namespace Vornel.Tests.Cards;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;

/// <summary>The detail window opened over the card world as the army tab opens it: full screen, on a card and its list.</summary>
internal static class DetailWindow
{
    public const string Rifle = """{"uid":"bl_rifle","count":3,"level":1,"isPly":true,"upgrade":{"bl_rifle":2},"skin":"","skins":["bl_rifle_desert"]}""";

    public static DetailCardControl Open(string uid, List<string>? list = null, Deck? deck = null, ScreenContext? context = null)
    {
        var template = Control.TemplateOf<DetailCardControl>(Templates.Find(DetailCardControl.TemplatePath)!);
        var window = Control.Clone(template, context);
        List<DetailCardControl.CardInfo>? infos = null;
        DetailCardControl.CardInfo? shown = null;
        if (list != null)
        {
            infos = new();
            foreach (var u in list)
            {
                var info = new DetailCardControl.CardInfo(new CardProxy(CardWorld.Card(u), Game.User), deck);
                infos.Add(info);
                // The list's own instance becomes the window's data; if uid occurs twice, the last
                // one wins.
                if (u == uid)
                    shown = info;
            }
        }
        window.cardsList = infos;
        // Without a list, or when uid is not in it, data is a separate CardInfo.
        window.data = shown ?? new DetailCardControl.CardInfo(new CardProxy(CardWorld.Card(uid), Game.User), deck);
        Game.UI!.AddWindow(WindowsManager.MenuLayer.Fullscreen, window, false, true);
        return window;
    }

    public static string Profile(params string[] cards) => """{"gold":100,"gems":50,"cards":[""" + string.Join(",", cards) + "]}";
}
