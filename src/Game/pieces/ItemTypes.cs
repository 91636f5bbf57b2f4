namespace Threematch;

/// <summary>The kind of piece on a cell. Stage files name the members; the reader also takes the numbers.</summary>
public enum ItemType
{
    None = -1,
    Normal = 0,
    Line_X = 1,
    Line_Y = 2,
    Line_C = 3,
    Bomb = 4,
    Rainbow = 5,
    Butterfly = 6,
    CondItem_Last = 7,
    Donut = 20,
    Spiral = 21,
    JellyBear = 22,
    TimeBomb = 23,
    Mystery = 30,
    Chameleon = 31,
    JellyMon = 35,
    Ghost = 36,
    Key = 40,
    BonusCross = 90,
    BonusBomb = 91,
    Misson_Food1 = 100,
    Misson_Food2 = 101,
    Misson_Food3 = 102,
    Misson_Food4 = 103,
    Misson_Food5 = 104,
    Misson_Food6 = 105,
}

/// <summary>
/// A piece's colour. <see cref="Rnd"/> is drawn among the stage's appearing colours when the piece is made;
/// colour-indexed sprite lists use the colour minus one.
/// </summary>
public enum ColorType
{
    None = 0,
    RED = 1,
    YELLOW = 2,
    GREEN = 3,
    BLUE = 4,
    PURPLE = 5,
    ORANGE = 6,
    Rnd = 7,
}
