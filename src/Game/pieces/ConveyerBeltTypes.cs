/*
 * Belt cell roles, and sides numbered clockwise so that opposites differ by two.
 */
namespace Threematch;

public enum ConveyerBeltType
{
    Start = 0,
    Mid = 1,
    End = 2,
}

public enum ConveyerBeltDir
{
    Left = 0,
    Top = 1,
    Right = 2,
    Bottom = 3,
}
