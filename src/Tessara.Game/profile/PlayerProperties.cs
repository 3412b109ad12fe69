namespace Tessara.Game.Profile;

/// <summary>The local player's profile: name, badge, colour, statistics, currencies and unlocked items.</summary>
public sealed partial class PlayerProperties
{
    // Field names are part of the record format that travels to other players; keep them as they are.
#pragma warning disable IDE1006, SA1307
    public int myBadgeID;
    public int myColorID;
    public string? nickName;
    public int winMatch;
    public int looseMatch;
    public int currencyHonorAmount;
    public int currencyGoldAmount;
    public List<int> unlockedBadges = [];
    public List<int> unlockedColors = [];
#pragma warning restore IDE1006, SA1307

    public PlayerProperties()
    {
    }

    public PlayerProperties(int badgeID, int colorID, string nickName, int winMatch, int looseMatch)
    {
        myBadgeID = badgeID;
        myColorID = colorID;
        this.nickName = nickName;
        this.winMatch = winMatch;
        this.looseMatch = looseMatch;
    }

    public string? NickName { get => nickName; set => nickName = value; }

    public int MyBadgeId { get => myBadgeID; set => myBadgeID = value; }

    public int MyColorId { get => myColorID; set => myColorID = value; }

    public int WinMatch { get => winMatch; set => winMatch = value; }

    public int LooseMatch { get => looseMatch; set => looseMatch = value; }

    /// <summary>Honor never goes below zero through this property.</summary>
    public int CurrencyHonorAmount { get => currencyHonorAmount; set => currencyHonorAmount = Math.Max(0, value); }

    public int CurrencyGoldAmount { get => currencyGoldAmount; set => currencyGoldAmount = value; }

    public List<int> UnlockedBadges => unlockedBadges;

    public List<int> UnlockedColors => unlockedColors;
}
