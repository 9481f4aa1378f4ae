using System.Collections.Generic;

namespace Vornel.Sim;

/// <summary>Lanes across the field (z values) for the goals that spread their plays over them.</summary>
public static class AILanes
{
    /// <summary>Three lanes: two thirds to one side, the middle, two thirds to the other.</summary>
    public static List<int> PushLanes(World world)
    {
        Fixed h = world.widthHalf;
        return new List<int> { (2 * h / 3).ToInt(), 0, (-2 * h / 3).ToInt() };
    }

    /// <summary>Five lanes at thirds of the half width.</summary>
    public static List<int> TurtleLanes(World world)
    {
        Fixed h = world.widthHalf;
        return new List<int> { (2 * h / 3).ToInt(), (h / 3).ToInt(), 0, (-h / 3).ToInt(), (-2 * h / 3).ToInt() };
    }

    /// <summary>The nearest lane to z; the earlier lane on equal distance.</summary>
    public static int FindLaneFromZPos(List<int> lanes, Fixed z)
    {
        int zi = z.ToInt();
        int best = 99999;
        int lane = 0;
        for (int i = 0; i < lanes.Count; i++)
        {
            int d = lanes[i] - zi;
            if (d < 0)
            {
                d = -d;
            }
            if (d < best)
            {
                best = d;
                lane = lanes[i];
            }
        }
        return lane;
    }
}
