namespace Marchline.Game;

/// <summary>How a gate's operand is applied to the crowd's value.</summary>
public enum GateValueType
{
    Addition = 0,
    Subtraction = 1,
    Multiplication = 2,
    Division = 3,
}
