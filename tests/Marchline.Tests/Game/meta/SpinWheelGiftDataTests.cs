/*
 * Checks how the wheel's prize list is read and refused, by three routes. The shipped file is
 * loaded through a resource library, hand-written JSON goes straight to the parser, and a
 * temporary copy of the content with the prize file deleted goes to the start-up check. A refusal
 * arrives as a ConfigException, whose file, location and problem are compared one by one, or
 * together as one message.
 */
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Meta;

/// <summary>The wheel's prize file: the shipped one, and every refusal naming the file and the JSON path.</summary>
public sealed class SpinWheelGiftDataTests
{
    /// <summary>
    /// Two valid prizes without the enclosing brackets, so that a case can append a third one as
    /// element 2. Alone they are one short of three labels; with the third the count is met, and
    /// the defect of element 2 is what gets reported.
    /// </summary>
    private const string Two = "{\"type\":\"Gold\",\"amount\":5,\"giftPosition\":0},{\"type\":\"Damage\",\"amount\":1,\"giftPosition\":180}";

    [Fact]
    public void The_shipped_prizes_fill_every_label_with_distinct_angles_and_the_prize_pictures()
    {
        var data = SpinWheelGiftData.Load(new ResourceLibrary(ShippedContent.Root));
        var prizes = data.listSpinWheelGiftData;
        Assert.True(prizes.Count >= PopupSpinWheel.LABEL_COUNT);
        Assert.Equal(prizes.Count, prizes.Select(p => p.giftPosition).Distinct().Count());
        // A prize type may repeat, but every enum value has to occur, so a type added to the enum
        // without a shipped prize fails here.
        Assert.Equal(Enum.GetValues<SpinWheelGiftType>().Order(), prizes.Select(p => p.type).Distinct().Order());
        Assert.All(prizes, p => Assert.Equal("Icons/Prize/" + p.type, p.iconGift!.Name));
    }

    /// <summary>
    /// A missing member is reported at the object that lacks it, an unknown or out-of-range one at
    /// the member itself. The 180 case repeats the angle of the second entry in Two, and the
    /// refusal points back to that entry.
    /// </summary>
    [Theory]
    [InlineData("[]", "$", "expected an object")]
    [InlineData("{\"prizes\":[]}", "$.prizes", "unknown member")]
    [InlineData("{}", "$", "missing member \"listSpinWheelGiftData\"")]
    [InlineData("{\"listSpinWheelGiftData\":[" + Two + "]}", "$.listSpinWheelGiftData", "holds 2 prizes, but the wheel has 3 labels")]
    [InlineData("{\"listSpinWheelGiftData\":[" + Two + ",{\"type\":\"Diamond\",\"amount\":1,\"giftPosition\":90}]}",
        "$.listSpinWheelGiftData[2].type", "expected one of Damage, Gold, FireRate")]
    [InlineData("{\"listSpinWheelGiftData\":[" + Two + ",{\"type\":\"Gold\",\"amount\":0,\"giftPosition\":90}]}",
        "$.listSpinWheelGiftData[2].amount", "at least 1, found 0")]
    [InlineData("{\"listSpinWheelGiftData\":[" + Two + ",{\"type\":\"Gold\",\"amount\":1,\"giftPosition\":360}]}",
        "$.listSpinWheelGiftData[2].giftPosition", "from 0 to 359 degrees, found 360")]
    [InlineData("{\"listSpinWheelGiftData\":[" + Two + ",{\"type\":\"Gold\",\"amount\":1,\"giftPosition\":-1}]}",
        "$.listSpinWheelGiftData[2].giftPosition", "found -1")]
    [InlineData("{\"listSpinWheelGiftData\":[" + Two + ",{\"type\":\"Gold\",\"amount\":1,\"giftPosition\":180}]}",
        "$.listSpinWheelGiftData[2].giftPosition", "already the sector of $.listSpinWheelGiftData[1]")]
    [InlineData("{\"listSpinWheelGiftData\":[" + Two + ",{\"type\":\"Gold\",\"amount\":1}]}",
        "$.listSpinWheelGiftData[2]", "missing member \"giftPosition\"")]
    [InlineData("{\"listSpinWheelGiftData\":[" + Two + ",{\"type\":\"Gold\",\"amount\":1,\"giftPosition\":90,\"weight\":2}]}",
        "$.listSpinWheelGiftData[2].weight", "unknown member")]
    [InlineData("{\"listSpinWheelGiftData\":[" + Two + ",{\"type\":\"Gold\",\"amount\":1.5,\"giftPosition\":90}]}",
        "$.listSpinWheelGiftData[2].amount", "expected a whole number")]
    public void A_broken_prize_file_is_refused_with_its_name_and_place(string text, string path, string problem)
    {
        // The label count is passed in, so these cases and the "3 labels" message do not depend on
        // LABEL_COUNT.
        var e = Assert.Throws<ConfigException>(() => SpinWheelGiftData.Parse(SpinWheelGiftData.FileName, text, labels: 3));
        Assert.Equal("Catalogue/spin_wheel.json", e.File);
        Assert.Equal(path, e.Location);
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_prize_file_stops_the_start_up_check()
    {
        // The file is deleted from a copy, because other tests read the shipped content.
        string dir = ShippedContent.CopyToTemp();
        try
        {
            File.Delete(Path.Combine(dir, "Catalogue", "spin_wheel.json"));
            var e = Assert.Throws<ConfigException>(() => ContentFiles.Require(new ResourceLibrary(dir)));
            Assert.Equal("Catalogue/spin_wheel.json: file: the file is missing", e.Message);
        }
        finally
        {
            // The copy goes away even when an assertion above fails.
            Directory.Delete(dir, recursive: true);
        }
    }
}
