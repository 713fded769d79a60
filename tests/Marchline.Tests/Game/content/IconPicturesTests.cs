/*
 * Loads the shipped tables and resources and checks that the icon names in the drone, gun and
 * prize wheel data agree with those IconPictures builds, and that each drone and gun id has a
 * model template.
 */
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Content;

public class IconPicturesTests
{
    [Fact]
    public void Every_shipped_drone_and_gun_names_its_own_icon_and_has_the_model_the_icon_is_drawn_from()
    {
        var tables = ConfigTables.Load(ShippedContent.With());
        var resources = new ResourceLibrary(ShippedContent.Root);
        GameContent.RegisterAll(resources);

        Assert.All(tables.DroneData.listDroneData, d =>
        {
            Assert.Equal(IconPictures.Drone(d.id), d.droneSprite);
            Assert.NotNull(resources.LoadTemplate(GameConstants.PATH_PREFAB_DRONE + d.id));
        });
        Assert.All(tables.GunData.listGunData, g =>
        {
            Assert.Equal(IconPictures.Gun(g.id), g.gunSprite);
            Assert.NotNull(resources.LoadTemplate(GameConstants.PATH_PREFAB_GUN + g.id));
        });
        // one symbol per kind of prize, by the names the wheel's prizes carry
        Assert.Equal(Enum.GetNames<SpinWheelGiftType>().Order(), IconPictures.Prizes.Order());
        // The wheel derives its icon name from the enum value and IconPictures from the prize's
        // text, so the two must agree for each value.
        Assert.All(Enum.GetValues<SpinWheelGiftType>(), t => Assert.Equal(IconPictures.Prize(t.ToString()), SpinWheelConfig.IconName(t)));
    }
}
