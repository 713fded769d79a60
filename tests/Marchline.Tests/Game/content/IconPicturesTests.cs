using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Content;

public class IconPicturesTests
{
    [Fact]
    public void Every_shipped_drone_and_gun_names_its_own_icon_and_every_icon_loads_as_a_picture()
    {
        var tables = ConfigTables.Load(ShippedContent.With());
        var resources = new ResourceLibrary(ShippedContent.Root);
        GameContent.RegisterAll(resources);

        Assert.All(tables.DroneData.listDroneData, d => Assert.Equal(IconPictures.Drone(d.id), d.droneSprite));
        Assert.All(tables.GunData.listGunData, g => Assert.Equal(IconPictures.Gun(g.id), g.gunSprite));
        var names = tables.DroneData.listDroneData.Select(d => d.droneSprite)
            .Concat(tables.GunData.listGunData.Select(g => g.gunSprite))
            .Concat(IconPictures.Prizes.Select(IconPictures.Prize));
        Assert.All(names, name => Assert.Equal(name, resources.LoadPicture(name)?.Name));
        Assert.Equal(["Icons/Prize/Damage", "Icons/Prize/Gold", "Icons/Prize/FireRate"], IconPictures.Prizes.Select(IconPictures.Prize));
    }
}
