/*
 * Keeps the player's position, purse, chosen items and owned items as plain fields that are
 * serialized directly into the save. Purse changes go through one clamped addition and new items
 * through one duplicate check, so callers need no checks for overflow or repeats. The methods
 * change only memory; the file follows when DataGameSave.SaveToLocal is called.
 */
using System.Text.Json.Serialization;

namespace Marchline.Game;

/// <summary>Progress, purse and owned items.</summary>
public sealed class PlayerBaseStatsSave
{
    [JsonRequired] public int currentYear;
    [JsonRequired] public int currentLevel;
    /// <summary>
    /// Position in the drone catalogue, or -1 for none; 0 is a real drone, so test with
    /// IsHaveDrone.
    /// </summary>
    [JsonRequired] public int currentDrone;
    [JsonRequired] public int currentGun;
    [JsonRequired] public int currentAmountPeople;
    [JsonRequired] public int gold;
    [JsonRequired] public int diamond;
    [JsonRequired] public List<int> listOwnedSkin = [];
    [JsonRequired] public List<int> listOwnedDrone = [];
    [JsonRequired] public List<int> listOwnedGun = [];

    /// <summary>A new profile's values.</summary>
    [JsonConstructor]
    public PlayerBaseStatsSave()
        : this(0, 1, 1, 100, 0, -1, -1)
    {
    }

    /// <summary>
    /// Seven ints in a different order from the fields, so a swapped argument still compiles. A new
    /// profile's (0, 1, 1, 100, 0, -1, -1) gives year 0, level 1, 1 person, 100 gold, 0 diamonds
    /// and no drone or gun.
    /// </summary>
    public PlayerBaseStatsSave(int currentYear, int currentLevel, int currentAmountPeople, int gold, int diamond, int currentDrone, int currentGun)
    {
        this.currentYear = currentYear;
        this.currentLevel = currentLevel;
        this.currentAmountPeople = currentAmountPeople;
        this.gold = gold;
        this.diamond = diamond;
        this.currentDrone = currentDrone;
        this.currentGun = currentGun;
    }

    /// <summary>Adds to the purse of that kind (0 diamonds, 1 gold); a sum below 0 is stored as 0.</summary>
    public void OnUpdateCurrency(int type, int value)
    {
        // A type that is neither currency changes nothing. Spending passes a negative value: 100
        // gold with -150 ends at 0, not refused, so call OnCheckEnoughCurrency first.
        switch (type)
        {
            case GameConstants.DIAMOND:
                diamond = AddClamped(diamond, value);
                break;
            case GameConstants.GOLD:
                gold = AddClamped(gold, value);
                break;
        }
    }

    public bool OnCheckEnoughCurrency(int type, int value) => type switch
    {
        GameConstants.DIAMOND => diamond >= value,
        GameConstants.GOLD => gold >= value,
        _ => false,
    };

    public void OnAddSkin(int id) => AddOnce(listOwnedSkin, id);

    public void OnAddDrone(int id) => AddOnce(listOwnedDrone, id);

    public void OnAddgun(int id) => AddOnce(listOwnedGun, id);

    public bool OnCheckContainSkin(int id) => listOwnedSkin.Contains(id);

    public bool OnCheckContainDrone(int id) => listOwnedDrone.Contains(id);

    public bool OnCheckContainGun(int id) => listOwnedGun.Contains(id);

    public bool IsHaveDrone() => currentDrone >= 0;

    public bool IsHaveGun() => currentGun >= 0;

    // Summed in 64 bits so a large reward cannot wrap the purse negative.
    private static int AddClamped(int purse, int value) => (int)Math.Clamp((long)purse + value, 0, int.MaxValue);

    /// <summary>
    /// Keeps the order in which items were gained; adding an owned id again does nothing.
    /// </summary>
    private static void AddOnce(List<int> list, int id)
    {
        if (!list.Contains(id))
        {
            list.Add(id);
        }
    }
}
