namespace Vornel;

/// <summary>Stand-in until the deck editor lands: the army collection's filter.</summary>
public class DeckEditorCollectionControl : Control
{
    public enum ShowType
    {
        All = 0,
        Upgrades = 1,
    }

    /// <summary>The filter the next collection starts with; the collection puts it back to All when it reads it.</summary>
    public static ShowType InitializeWithFilter;

    [ProcessReset]
    private static void ResetStatics() => InitializeWithFilter = ShowType.All;

    public ShowType showType;

    protected override void Initialize()
    {
        base.Initialize();
        showType = InitializeWithFilter;
        InitializeWithFilter = ShowType.All;
    }

    public void ChangeShowType(ShowType type)
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        showType = type;
    }
}
