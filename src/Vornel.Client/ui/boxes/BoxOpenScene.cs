namespace Vornel;

/// <summary>Stand-in until the boxes land: what the box-opening scene is given.</summary>
public class BoxOpenScene
{
    public class BoxOpenSceneData
    {
        public List<Pack.PackElement> elements = new();
        public string? boxUid;
        public int gold;
        public int gems;
        public bool canOpenAnother;
    }
}
