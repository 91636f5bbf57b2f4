namespace Threematch;

/// <summary>Board constants; never instanced.</summary>
public static class MatchDefine
{
    public const int MaxX = 9;
    public const int MaxY = 9;
    public const int MaxColor = 6;
    public const float BoardWidth = 0.72f;
    public const float BoardHeight = 0.72f;
}

/// <summary>The side from which a cell's falling pieces come; <see cref="List"/> only marks a drop start in the stage record.</summary>
public enum DROP_DIR
{
    U = 0,
    D = 1,
    L = 2,
    R = 3,
    List = 4,
}

/// <summary>The eight neighbour directions of a cell.</summary>
public enum SQR_DIR
{
    NONE = 0,
    TOP = 1,
    BOTTOM = 2,
    LEFT = 3,
    RIGHT = 4,
    TOPRIGHT = 5,
    TOPLEFT = 6,
    BOTTOMLEFT = 7,
    BOTTOMRIGHT = 8,
}
