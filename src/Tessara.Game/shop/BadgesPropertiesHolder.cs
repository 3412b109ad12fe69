using LanguageChangerH;
using Tessara.Engine.Rendering;

namespace Shop;

/// <summary>One badge (a guild a player can join): its emblem, its id and the text that describes it.</summary>
public sealed class BadgesPropertiesHolder
{
    private readonly Texture sprite;
    private readonly STRINGID descriptionStringid;
    private int badgeID;

    public BadgesPropertiesHolder(Texture sprite, int badgeID, STRINGID descriptionStringid)
    {
        this.sprite = sprite ?? throw new ArgumentNullException(nameof(sprite));
        this.badgeID = badgeID;
        this.descriptionStringid = descriptionStringid;
    }

    public Texture SpriteBadge => sprite;

    /// <summary>Equal to the badge's position in its table; only renumbering changes it.</summary>
    public int BadgeId { get => badgeID; set => badgeID = value; }

    public STRINGID Description => descriptionStringid;

    public override string ToString() => $"badge {badgeID} ({descriptionStringid})";
}
