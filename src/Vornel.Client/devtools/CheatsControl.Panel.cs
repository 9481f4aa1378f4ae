/*
 * Draws the cheat panel and runs its handlers in one pass: OnImmediateGui works out the panel's
 * position, then each button call both paints a control and reports its click, so a handler runs
 * in the middle of the drawing. Captions, toggle states and the level text live in fields of the
 * class and are read again on each pass, which is how a change shows up. Template registers the
 * window under its path on first use, and Build puts this component on the window's root.
 */
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Devtools;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

// The panel as drawn: three columns (the battle, this device, the account) and a close button, each row bound to
// its handler. Its window object only holds the place on the Popup layer and keeps clicks from what lies beneath.
public partial class CheatsControl : IImmediateGui
{
    /// <summary>
    /// Three columns and four gaps fill the width exactly: 3 * 280 + 4 * 20 = 920. A change to one
    /// of these widths has to be carried into the others.
    /// </summary>
    public const float PANEL_WIDTH = 920;
    public const float PANEL_HEIGHT = 470;
    /// <summary>
    /// Distance from the top of one row to the next; with ROW_HEIGHT at 28 it leaves 6 between
    /// rows.
    /// </summary>
    public const float ROW = 34;
    public const float ROW_HEIGHT = 28;
    public const float COLUMN_WIDTH = 280;
    public const float COLUMN_GAP = 20;

    private const string VIBRATION_ON = "Vibration : on";
    private const string VIBRATION_OFF = "Vibration : off";

    public void OnImmediateGui(ImmediateGui gui)
    {
        // Centres the panel: on a screen 1920 wide x0 is 500, and the columns start at 520, 820
        // and 1120. A screen narrower than the panel gives a negative x0, cutting both sides
        // equally.
        var x0 = (gui.ScreenWidth - PANEL_WIDTH) * 0.5f;
        var y0 = (gui.ScreenHeight - PANEL_HEIGHT) * 0.5f;
        gui.Box(new Rect(x0, y0, PANEL_WIDTH, PANEL_HEIGHT), "Cheats", 0.94f);
        var top = y0 + 34;
        var c1 = x0 + COLUMN_GAP;
        var c2 = c1 + COLUMN_WIDTH + COLUMN_GAP;
        var c3 = c2 + COLUMN_WIDTH + COLUMN_GAP;

        Heading(gui, c1, top, "Battle");
        // Row 0 holds the heading, so controls count from 1. Row 10, the last here, ends at 34 +
        // 340 + 28 = 402 below the panel's top, above the Close button at 426.
        var row = 1;
        Toggle(gui, c1, top, row++, selfInvincibilityBtn, "Invincible", SelfInvicibility);
        Toggle(gui, c1, top, row++, selfInfiniteManpowerBtn, "Unlimited manpower", SelfInfiniteManpower);
        Toggle(gui, c1, top, row++, selfNoCardTimerBtn, "No card timer", SelfNoCardTimer);
        Toggle(gui, c1, top, row++, worldFreezePoints, "Freeze points", FreezePoints);
        Toggle(gui, c1, top, row++, worldIgnoreTimer, "Ignore timer", IgnoreTimer);
        Toggle(gui, c1, top, row++, worldDisableAI, "Disable AI", DisableAI);
        Press(gui, c1, top, row++, winBtn, Win);
        Press(gui, c1, top, row++, surrenderBtn, SurrenderMatch);
        Press(gui, c1, top, row++, OvertimeBtn, TriggerOvertime);
        Press(gui, c1, top, row, viewDebugBtn, OnToggleDebugMode);

        Heading(gui, c2, top, "This device");
        row = 1;
        Toggle(gui, c2, top, row++, rankedAi1v1, "Ranked vs AI 1v1", EnableRankingVsAI1v1);
        Toggle(gui, c2, top, row++, rankedAi2v2, "Ranked vs AI 2v2", EnableRankingVsAI2v2);
        Toggle(gui, c2, top, row++, hideHealthBars, "Hide health bars", DisableHealthBars);
        Toggle(gui, c2, top, row++, lowQualityBtn, "Low quality", OnLowQuality);
        Press(gui, c2, top, row++, shaderQualityBtn, OnShaderQuality);
        // The caption is picked on each pass from the current setting, so it needs no update after
        // OnVibration.
        if (gui.Button(Cell(c2, top, row++), HapticManager.Enable ? VIBRATION_ON : VIBRATION_OFF))
            OnVibration();
        if (gui.Button(Cell(c2, top, row++), "Debug bar"))
            OnDebugBar();
        if (gui.Button(Cell(c2, top, row++), "Disconnect"))
            OnDisconnect();
        if (gui.Button(Cell(c2, top, row), "Generate figurines"))
            GenerateFigurines();

        Heading(gui, c3, top, "Account");
        row = 1;
        var level = Cell(c3, top, row++);
        gui.Label(new Rect(level.X, level.Y, 60, level.Height), "Level");
        // The field keeps no text itself: the edited string comes back and must be stored, or
        // typing would be lost on the next pass.
        levelInput = gui.TextField(new Rect(level.X + 64, level.Y, level.Width - 64, level.Height), levelInput, 6);
        Press(gui, c3, top, row++, userLevelupBtn, LevelupUser);
        FactionRow(gui, c3, top, row++, "Faction +", factionBlueLevelupBtn, factionRedLevelupBtn, factionBlackLevelupBtn, LevelupFaction);
        FactionRow(gui, c3, top, row++, "League +", factionBlueLeagueupBtn, factionRedLeagueupBtn, factionBlackLeagueupBtn, LeagueUpFaction);
        // The amount comes from GOLD_QUANTITY but the caption is fixed text, so the two must be
        // changed together.
        if (gui.Button(Cell(c3, top, row++), "Give 500 gold"))
            GiveGold(GOLD_QUANTITY);
        if (gui.Button(Cell(c3, top, row++), "Give all cards"))
            GiveAllCards();
        if (gui.Button(Cell(c3, top, row++), "Give VIP"))
            GiveVIPStatus();
        var ads = Cell(c3, top, row);
        // Three buttons with two gaps of 4 share the cell: (280 - 8) / 3 is about 90.7 each.
        var third = (ads.Width - 8) / 3;
        if (gui.Button(new Rect(ads.X, ads.Y, third, ads.Height), "Ads gems"))
            OnAdsGems();
        if (gui.Button(new Rect(ads.X + third + 4, ads.Y, third, ads.Height), "Ads life"))
            OnAdsLife();
        if (gui.Button(new Rect(ads.X + 2 * (third + 4), ads.Y, third, ads.Height), "Ads timer"))
            OnAdsTimer();

        if (gui.Button(new Rect(x0 + PANEL_WIDTH - COLUMN_GAP - 140, y0 + PANEL_HEIGHT - 44, 140, 32), "Close"))
            OnCloseClick();
    }

    private static Rect Cell(float x, float top, int row) => new(x, top + row * ROW, COLUMN_WIDTH, ROW_HEIGHT);

    private static void Heading(ImmediateGui gui, float x, float top, string text) =>
        gui.Label(new Rect(x, top, COLUMN_WIDTH, ROW_HEIGHT), text);

    /// <summary>
    /// A true result counts as a click. The handler runs before the flip, so during it toggled
    /// still holds the state from before the click.
    /// </summary>
    private static void Toggle(ImmediateGui gui, float x, float top, int row, ToggleButton toggle, string text, Action handler)
    {
        gui.Enabled = toggle.interactable;
        if (gui.ToggleButton(Cell(x, top, row), toggle.toggled, text))
        {
            handler();
            toggle.toggled = !toggle.toggled;
        }
        // Enabled stays set on the shared gui, so it is restored here; otherwise a locked row
        // would also disable the plain buttons drawn after it.
        gui.Enabled = true;
    }

    private static void Press(ImmediateGui gui, float x, float top, int row, Button button, Action handler)
    {
        gui.Enabled = button.interactable;
        if (gui.Button(Cell(x, top, row), button.text))
            handler();
        gui.Enabled = true;
    }

    private static void FactionRow(ImmediateGui gui, float x, float top, int row, string label, Button blue, Button red, Button black,
        Action<string> handler)
    {
        var cell = Cell(x, top, row);
        gui.Label(new Rect(cell.X, cell.Y, 76, cell.Height), label);
        // The label takes 76 and a gap of 4, leaving (280 - 80 - 8) / 3 = 64 per button, at
        // offsets 80, 148 and 216; the last ends at the cell's edge, 280.
        var width = (cell.Width - 80 - 8) / 3;
        if (gui.Button(new Rect(cell.X + 80, cell.Y, width, cell.Height), blue.text))
            handler("blue");
        if (gui.Button(new Rect(cell.X + 84 + width, cell.Y, width, cell.Height), red.text))
            handler("red");
        if (gui.Button(new Rect(cell.X + 88 + 2 * width, cell.Y, width, cell.Height), black.text))
            handler("black");
    }

    public static CheatsControl Template()
    {
        // Registers only when the path is still free, so repeated calls share one template. Build
        // reads the root's RectTransform, hence rectRoot.
        if (Templates.Find(TemplatePath) == null)
            Templates.Register(TemplatePath, Build, rectRoot: true);
        return TemplateOf<CheatsControl>(Templates.Find(TemplatePath)!);
    }

    /// <summary>The panel's window: a transparent catcher over the screen; the controls are drawn by the immediate GUI.</summary>
    [UiTemplate(TemplatePath, typeof(UIGlobalReferences), nameof(UIGlobalReferences.cheatsControl))]
    private static void Build(SceneObject root)
    {
        UiKit.Fill(root.RectTransform!);
        root.AddComponent<InputOnlyGraphic>();
        root.AddComponent<CheatsControl>();
    }
}
