/*
 * Shows the store's boxes as a row of cells. HubStorePacksControl picks the boxes, clones the row
 * in Initialize and hands it the list as data; StoreObjectsPacksControl then makes one cell per
 * box in OnUpdateUI and owns the cells until Clear destroys them. A tapped cell calls Boxes again
 * to give the detail popup the list its arrows go through.
 */
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Store;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;

/// <summary>The Packs section: one cell per box sold in the store.</summary>
public partial class HubStorePacksControl : ObjectControl
{
    public StoreObjectsPacksControl? listTemplate;
    public RectTransform? content;

    public StoreObjectsPacksControl? list { get; private set; }

    /// <summary>
    /// The boxes of the section: during the box tutorial exactly the five of the store in their order, else the
    /// packs table's boxes that the store displays, in the table's order.
    /// </summary>
    public static List<PackData> Boxes(ScreenContext context)
    {
        var result = new List<PackData>();
        // Without player data or a packs table the result is an empty list, not null, so callers
        // can loop over it or index it by Count.
        if (context.Player.Data?.packs is not { } packs)
            return result;
        if (context.Player.NewUserStep == TutorialStep.OpenPack)
        {
            // The order comes from the uid list, not from the table. A uid the table lacks is
            // skipped, so the result can be shorter than that list.
            foreach (var uid in context.Device.Regional ? HubStoreControl.DisplayedPacksChina : HubStoreControl.DisplayedPacks)
                if (packs.TryGetValue(uid, out var pack))
                    result.Add(pack);
            return result;
        }
        foreach (var pack in packs.Values)
            if (HubStoreControl.IsPackDisplayed(context, pack.uid))
                result.Add(pack);
        return result;
    }

    protected override void Initialize()
    {
        base.Initialize();
        if (listTemplate == null || content == null)
            return;
        list = Control.Clone(listTemplate, usePool: true);
        list.data = Boxes(context);
        list.SetParent(content);
    }

    protected override void Shutdown()
    {
        list = null;
        if (content != null)
            Utils.DestroyChildren(content.SceneObject);
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
    }
}

/// <summary>The row of box cells, standing in a zigzag.</summary>
public partial class StoreObjectsPacksControl : SelectableObjectControl
{
    public const float ZIGZAG = 50;

    public RectTransform? content;
    public StorePacksPackageControl? cellTemplate;

    private readonly List<StorePackageControl> _packageList = new();
    /// <summary>
    /// Runs on through redraws and restarts in Initialize: five cells get the suffixes 0 to 4, and
    /// after a redraw 5 to 9.
    /// </summary>
    private int _currentName;

    public IReadOnlyList<StorePackageControl> cells => _packageList;

    protected override void Initialize()
    {
        base.Initialize();
        _currentName = 0;
    }

    protected override void Shutdown()
    {
        Clear();
        base.Shutdown();
    }

    private void Clear()
    {
        foreach (var cell in _packageList)
            Control.Destroy(cell);
        _packageList.Clear();
    }

    protected override void OnUpdateUI()
    {
        // This test stands before Clear, so data of another type leaves the present cells in
        // place.
        if (data is not List<PackData> boxes || cellTemplate == null)
            return;
        Clear();
        for (var i = 0; i < boxes.Count; i++)
        {
            var cell = Control.Clone(cellTemplate);
            cell.Name += _currentName++;
            _packageList.Add(cell);
            if (content != null)
                cell.SetParent(content);
            cell.data = boxes[i];
            var name = "Pack_" + boxes[i].uid;
            if (cell.GetComponent<TutorialUIButton>() is { } tutorial)
                tutorial.uiObejctName = name;
            TutorialUIObject.SetUiObject(name, cell.rectTransform);
            // Body is moved, not the cell, because the row's layout sets the cell's place. Cell 0
            // goes up by 50, cell 1 down by 50, cell 2 up again. The clone is new, so the shifts
            // do not add up over redraws.
            if (cell.selectionButton?.SceneObject.RectTransform is { } button)
                button.AnchoredPosition += new System.Numerics.Vector2(0, i % 2 == 0 ? ZIGZAG : -ZIGZAG);
        }
    }
}
