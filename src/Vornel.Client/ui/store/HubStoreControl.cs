namespace Vornel;

/// <summary>Stand-in until the store lands: the store tab's host, which remembers the section asked for.</summary>
public partial class HubStoreControl : HubTabHostControl
{
    public enum Section
    {
        Features = 0,
        Packs = 1,
        Tibbles = 2,
        Currencies = 3,
    }

    /// <summary>The section shown, process-wide.</summary>
    public static Section CurrentSection;

    [ProcessReset]
    private static void ResetStatics() => CurrentSection = Section.Features;

    public void ChangeSection(Section section) => CurrentSection = section;

    /// <summary>The sprite name of a box's picture; empty for an unknown uid.</summary>
    public static string GetBoxImagePathFromUid(string? uid) => uid switch
    {
        "captain" or "general" or "megasafe" or "soldier" or "topsecret" or "ultimate" => "img_Shop_Pack_" + uid,
        "legendary" => "img_Shop_Pack_Legendary",
        "epic" => "img_Shop_Pack_Epic",
        "rare" => "img_Shop_Pack_Rare",
        "factpack_bl" => "img_global_Shop_PackBlue",
        "factpack_bk" => "img_global_Shop_PackBlack",
        "factpack_rd" => "img_global_Shop_PackRed",
        _ => "",
    };
}

/// <summary>Stand-in until the store lands: the marketing prompts (rate the game), shown as a plain window.</summary>
public static class PromptMarketingControl
{
    public enum PromptType
    {
        Rating = 0,
    }

    public static Control? ShowPrompt(PromptType type, bool disableClose) =>
        HubPopups.Open(Game.UI?.references?.promptMarketingControl, WindowsManager.MenuLayer.Popup);
}
