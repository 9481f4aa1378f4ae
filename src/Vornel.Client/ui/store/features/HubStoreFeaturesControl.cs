namespace Vornel;

/// <summary>The Features section: the carousel of featured offers and the shortcuts to the other sections.</summary>
public partial class HubStoreFeaturesControl : ObjectControl
{
    protected override void OnUpdateUI()
    {
    }
}
