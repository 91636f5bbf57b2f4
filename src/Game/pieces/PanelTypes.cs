namespace Threematch;

/// <summary>
/// The kind of overlay on a cell. Positive values are floor and block layers (behind the piece), negative
/// ones lie over the piece or mark the cell. Stage files name the members; the reader also takes the numbers.
/// 0 is deliberately no member, so a stage file always names its panel type.
/// </summary>
public enum PanelType
{
    Default_Full = 100,
    Default_Empty = 101,
    Creator_Empty = 90,
    Wafer_floor = 80,
    Jam = 81,
    JewelTree_A = 32,
    JewelTree_B = 33,
    JewelTree_C = 34,
    JewelTree_D = 35,
    Ring = 31,
    MagicColor = 30,
    S_Tree = 29,
    Cracker = 28,
    Cake_A = 24,
    Cake_B = 25,
    Cake_C = 26,
    Cake_D = 27,
    ConveyerBelt = 23,
    IceCream_Block = 22,
    IceCream_Creator = 21,
    Bread_Block = 20,
    Fixed_Block = 19,
    Lolly_Cage = -10,
    Ice_Cage = -11,
    Bottle_Cage = -12,
    // Dispensers.
    Creator_Food = -20,
    Creator_Sprial = -21,
    Creator_TimeBomb = -22,
    Creator_Food_Sprial = -23,
    Creator_Food_TimeBomb = -24,
    Creator_Sprial_TimeBomb = -25,
    Creator_Key = -26,
    Creator_Key_Food = -27,
    Creator_Key_TimeBomb = -28,
    Warp_In = -30,
    Warp_Out = -31,
    FoodArrive = -32,
    JellyBearStart = -33,
}
