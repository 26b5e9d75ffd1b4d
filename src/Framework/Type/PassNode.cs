namespace DuvizUrurary.Types;

/// <summary>The search record of one grid cell in <see cref="PassFinder"/>.</summary>
public sealed class PassNode
{
    /// <summary>The node has been taken from the open list.</summary>
    public const sbyte FLAG_FIX = 1;

    /// <summary>The node is on the open list.</summary>
    public const sbyte FLAG_QUEUE = 2;

    /// <summary>The cell is a goal.</summary>
    public const sbyte FLAG_GOAL = 4;

    /// <summary>Kept for goal groups; no search sets it.</summary>
    public const sbyte FLAG_GOAL_GROUP = 8;

    /// <summary>The cost of an unreached node.</summary>
    public const int UNREACHED = int.MaxValue;

    /// <summary>The cost from the start.</summary>
    public int Cost;

    /// <summary><see cref="Cost"/> plus the estimate to the nearest goal.</summary>
    public int Hcost;

    public short Xi;

    public short Yi;

    /// <summary>The number of steps from the start along the route.</summary>
    public short Dist;

    /// <summary>The previous node of the route; none for the start and for unreached nodes.</summary>
    public PassNode? From;

    public sbyte Flag;

    /// <summary>All fields zero.</summary>
    public PassNode()
    {
    }

    /// <summary>The unreached node of cell (xi, yi).</summary>
    public PassNode(int xi, int yi)
    {
        Xi = (short)xi;
        Yi = (short)yi;
        Reset();
    }

    public bool IsFix => (Flag & FLAG_FIX) != 0;

    public bool IsQueue => (Flag & FLAG_QUEUE) != 0;

    public bool IsGoal => (Flag & FLAG_GOAL) != 0;

    public bool IsGoalGroup => (Flag & FLAG_GOAL_GROUP) != 0;

    /// <summary>A new node with the same field values (the same <see cref="From"/>).</summary>
    public PassNode Clone() => (PassNode)MemberwiseClone();

    /// <summary>Back to unreached: costs at their maximum, no route, no flags.</summary>
    internal void Reset()
    {
        Cost = UNREACHED;
        Hcost = UNREACHED;
        From = null;
        Flag = 0;
        Dist = 0;
    }
}
