/*
 * Runs the three TextConstants lookups, by currency, gate operator and stat type, against tables
 * of expected text, one row to a case.
 */
using Marchline.Game;

namespace Marchline.Tests.Game.Core;

public class TextConstantsTests
{
    [Theory]
    [InlineData(GameConstants.DIAMOND, TextConstants.DIAMOND)]
    [InlineData(GameConstants.GOLD, TextConstants.COIN)]
    [InlineData(5, "")]
    [InlineData(-1, "")]
    public void Currency_icons(int type, string icon) => Assert.Equal(icon, TextConstants.GetCurrencyIcon(type));

    /// <summary>
    /// The last row casts 9, past the operators named above it. C# lets an enum hold such a number,
    /// so the lookup is tried with it as well.
    /// </summary>
    [Theory]
    [InlineData(GateValueType.Addition, "+")]
    [InlineData(GateValueType.Subtraction, "-")]
    [InlineData(GateValueType.Multiplication, "x")]
    [InlineData(GateValueType.Division, TextConstants.DIVIDE)]
    [InlineData((GateValueType)9, "")]
    public void Gate_operator_icons(GateValueType type, string icon) => Assert.Equal(icon, TextConstants.GetMathIcon(type));

    [Theory]
    [InlineData(GameConstants.STATS_TYPE_DAMAGE, "Damage")]
    [InlineData(GameConstants.STATS_TYPE_FIRE_RATE, "Fire Rate")]
    [InlineData(2, "")]
    public void Stat_words(int type, string word) => Assert.Equal(word, TextConstants.GetStatsText(type));
}
