/*
 * Drives one seat's entry in the room panel. Initialize ties the entry to an actor and a room
 * manager, runs the master's setup when this client is the master, and then the setup for either
 * the local player or the opponent. Local clicks go out as player or room properties through the
 * room manager's connection, while the public Set and Show methods put received values on the
 * entry. The colour, badge, nickname and ready fields are the entry's state, read by the colour
 * check and by SavePlayerDataInRoom. Initialize has to come first, because publishing and the
 * local-player test both depend on roomManager and ownerID.
 */
using System.Globalization;
using LanguageChangerH;
using Shop;
using SpinnerH;
using Tessara.Engine.Core;
using Tessara.Engine.Logging;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Rendering;
using Tessara.Engine.Text;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Controls;
using Tessara.Game.Profile;
using RealtimePlayer = Tessara.Realtime.Client.Player;

namespace MyNetworkConnection;

/// <summary>
/// One player's entry in the room panel: nickname, wins and losses, colour and badge, the ready mark, and for the
/// local player the colour carousel, the badge button and the ready button; the master's entry holds the time
/// options, and the master sees a kick button on the other entry.
/// </summary>
public sealed class PlayerEntryManager : Component
{
    public SpinnerUI? spinner;
    public ColorsDataAssetHandler? colorsHandler;
    public BadgesDataAssetHandler? badgesHandler;
    public Label? textPlayerNickname;
    public Label? textPlayerWinStats;
    public Label? textPlayerLooseStats;
    public LanguageChangerComponent? tmpChooseYourHex;
    public Image? imageHexagonColor;
    public Button? buttonBadge;
    public SceneObject? timerHolder;
    public Button? buttonTime;
    public Button? buttonBonusTime;
    public Label? tmpTime;
    public Label? tmpBonusTime;

    /// <summary>Turn time options in minutes.</summary>
    public int[] timeOptionsArray = [1, 3, 5, 10];

    /// <summary>Bonus time options in seconds.</summary>
    public int[] bonusTimeOptionsArray = [0, 5, 10, 30];

    /// <summary>
    /// Index into timeOptionsArray, not minutes: 1 picks 3 minutes from the default options.
    /// </summary>
    public int timeIndexOnStart = 1;
    /// <summary>
    /// Index into bonusTimeOptionsArray: 2 picks 10 seconds from the default options.
    /// </summary>
    public int bonusTimeIndexOnStart = 2;
    public Button? buttonReady;
    public Button? buttonReadyImage;
    public Texture? spriteQuestionMark;
    public Texture? spriteExclamationMark;
    public SceneObject? kickPlayerHolder;
    public Button? buttonKickPlayer;
    public Button? buttonKickPlayerImage;
    public InsideRoomManager? roomManager;

    /// <summary>
    /// Holds the master's clicks (time and kick buttons); ownBindings holds the local player's
    /// ready and badge clicks. Both are released in OnDestroy.
    /// </summary>
    private readonly ClickBindings bindings = new();
    private readonly ClickBindings ownBindings = new();
    private int ownerID = -1;
    private bool isPlayerReady;
    private int badgeID;
    private int colorID;
    private string nickname = string.Empty;
    /// <summary>
    /// True while OnArrowClicked is attached to the static SpinnerUI.ArrowClicked, so that
    /// OnDisable detaches only what OwnEntrySetUp attached.
    /// </summary>
    private bool listensToArrows;

    public SpinnerUI? Spinner => spinner;

    public int OwnerId => ownerID;

    public Label? TmpTime => tmpTime;

    public Label? TmpBonusTime => tmpBonusTime;

    public bool IsPlayerReady => isPlayerReady;

    public int ColorID => colorID;

    public int BadgeID => badgeID;

    public string Nickname => nickname;

    /// <summary>
    /// Uses the shared shop table when no handler was assigned, and keeps it after the first read.
    /// </summary>
    private ColorsDataAssetHandler Colors => colorsHandler ??= ShopTables.Colors;

    private BadgesDataAssetHandler Badges => badgesHandler ??= ShopTables.Badges;

    private MultiplayerConnection? Multiplayer => roomManager?.multiplayer;

    /// <summary>
    /// False without a connection or a room, because a null actor number does not equal ownerID.
    /// </summary>
    private bool IsLocal => Multiplayer?.Client.CurrentRoom?.LocalActor == ownerID;

    protected override void OnDisable()
    {
        // ArrowClicked is static and outlives the entry; a handler left on it would keep the entry
        // reachable and still be called.
        if (listensToArrows)
        {
            SpinnerUI.ArrowClicked -= OnArrowClicked;
            listensToArrows = false;
        }
    }

    protected override void OnDestroy()
    {
        bindings.UnbindAll();
        ownBindings.UnbindAll();
    }

    public void Initialize(RealtimePlayer player, string playerNickname, InsideRoomManager room)
    {
        // These fields are set before anything else because Multiplayer and IsLocal, used below,
        // are worked out from them.
        roomManager = room;
        nickname = playerNickname;
        ownerID = player.ActorNumber;
        // A name is another player's text: it is shown as it stands, never read as markup.
        ShowPlainText(textPlayerNickname, playerNickname);
        SetPlayerReady(false);
        if (Multiplayer?.IsMasterClient == true)
            MasterSetUp();
        if (IsLocal)
            OwnEntrySetUp();
        else
            OtherEntrySetUp(player);
    }

    /// <summary>The ready mark as last received.</summary>
    public void SetPlayerReady(bool ready)
    {
        // Records and shows the state without publishing it; sending is done by
        // DispatchPlayerToggleReadyState.
        isPlayerReady = ready;
        var mark = ready ? spriteExclamationMark : spriteQuestionMark;
        if (buttonReadyImage?.TargetGraphic is Image image && mark is not null)
            image.Texture = mark;
    }

    public void SetPlayerProperties(PlayerProperties profile)
    {
        ShowPlainText(textPlayerNickname, profile.nickName ?? string.Empty);
        if (textPlayerWinStats is { } wins)
            wins.Text = profile.winMatch.ToString(CultureInfo.InvariantCulture);
        if (textPlayerLooseStats is { } losses)
            losses.Text = profile.looseMatch.ToString(CultureInfo.InvariantCulture);
        // Going through SetColor and SetBadge keeps colorID and badgeID in step with the pictures.
        SetColor(profile.myColorID);
        SetBadge(profile.myBadgeID);
        nickname = profile.nickName ?? string.Empty;
    }

    public void SetColor(int id)
    {
        Log.Info("set color");
        // An id the table does not know is painted black, yet is still stored in colorID below.
        if (imageHexagonColor is { } hexagon)
            hexagon.Color = Colors.Find(id)?.HexColor ?? Color.Black;
        colorID = id;
    }

    public void SetBadge(int id)
    {
        // The requested id is kept even when the picture falls back. An unknown id 99 stays 99
        // while the first badge of the list is shown; with an empty table the picture does not
        // change.
        badgeID = id;
        var badge = Badges.Find(id) ?? (Badges.Count > 0 ? Badges.BadgesPropertiesList[0] : null);
        if (badge is not null && buttonBadge?.TargetGraphic is Image image)
            image.Texture = badge.SpriteBadge;
    }

    /// <summary>Publishes the local player's readiness and lets the room panel weigh the start button again.</summary>
    public void DispatchPlayerToggleReadyState(bool ready)
    {
        Multiplayer?.SetLocalPlayerProperty(TessaraGame.PLAYER_READY_KEY, ready);
        roomManager?.LocalPlayerPropertiesUpdated();
    }

    /// <summary>The master's time options: the start choices shown and written into the room, and the buttons that step them.</summary>
    public void SetMasterTimerPanelManager()
    {
        // The index is clamped, so 9 with four options gives the last one, 10 minutes. Both arrays
        // need at least one option, since Math.Clamp throws when the upper bound is below the
        // lower.
        var minutes = timeOptionsArray[Math.Clamp(timeIndexOnStart, 0, timeOptionsArray.Length - 1)];
        var bonus = bonusTimeOptionsArray[Math.Clamp(bonusTimeIndexOnStart, 0, bonusTimeOptionsArray.Length - 1)];
        // Saving also fills the labels, which the buttons need: NextOption works out the following
        // choice from the label's text.
        SaveTurnTime(minutes);
        SaveBonusTime(bonus);
        bindings.Bind(buttonTime, OnButtonTimeClicked);
        bindings.Bind(buttonBonusTime, OnButtonBonusTimeClicked);
        SetTimeButtonsInteractable(true);
        timerHolder?.SetActive(true);
    }

    /// <summary>The room's turn time, in minutes; red on the other entry of a non-master until that player is ready again.</summary>
    public void ShowTurnTime(float seconds, bool highlight)
    {
        if (tmpTime is not { } label)
            return;
        // The room holds seconds and the label shows whole minutes: 180 becomes 3. Halves round to
        // the even number, so 150 seconds shows 2.
        label.Text = ((int)MathF.Round(seconds / 60f)).ToString(CultureInfo.InvariantCulture);
        // Without highlight the colour stays as it was; SetTimeLabelsColor is the way to take the
        // red off.
        if (highlight)
            label.Color = ChangedTimeColor;
        timerHolder?.SetActive(true);
    }

    public void ShowBonusTime(float seconds, bool highlight)
    {
        if (tmpBonusTime is not { } label)
            return;
        // Unlike the turn time, the bonus is shown in seconds, so nothing is divided here.
        label.Text = ((int)MathF.Round(seconds)).ToString(CultureInfo.InvariantCulture);
        if (highlight)
            label.Color = ChangedTimeColor;
        timerHolder?.SetActive(true);
    }

    public void SetTimeLabelsColor(Color color)
    {
        if (tmpTime is { } time)
            time.Color = color;
        if (tmpBonusTime is { } bonus)
            bonus.Color = color;
    }

    /// <summary>The final profile of this entry's seat into the room, under the saved-profile key with its actor number.</summary>
    public void SavePlayerDataInRoom()
    {
        // Badge, colour and nickname come from this entry; wins and losses come from the locally
        // stored profile, or are 0 when there is none.
        var local = StorageDataManager.PlayerPropertiesData;
        var profile = new PlayerProperties(badgeID, colorID, nickname, local?.winMatch ?? 0, local?.looseMatch ?? 0);
        // A profile that cannot be encoded gives null, already logged, and the room is left
        // untouched. For actor 2 the key is SavedPlayerProperties2.
        if (RaiseEventHelper.ObjectToByteArray(profile) is { } record)
            Multiplayer?.SetRoomProperties([new(TessaraGame.SavedPlayerPropertiesKey(ownerID), record)]);
    }

    private static readonly Color ChangedTimeColor = new(0.95f, 0.3f, 0.28f, 1f);

    private void MasterSetUp()
    {
        // The master's own entry gets the time options and no kick button; the opponent's entry
        // gets the reverse.
        if (IsLocal)
        {
            SetMasterTimerPanelManager();
            return;
        }
        kickPlayerHolder?.SetActive(true);
        bindings.Bind(buttonKickPlayer, OnButtonKickPlayerClicked);
        bindings.Bind(buttonKickPlayerImage, OnButtonKickPlayerClicked);
        ShowOpponentPrompt();
    }

    private void OwnEntrySetUp()
    {
        var profile = StorageDataManager.PlayerPropertiesData ?? new PlayerProperties();
        if (spinner is { } carousel)
        {
            // Unlocked ids missing from the colour table are dropped: Find gives null for them and
            // OfType filters nulls out.
            var items = profile.unlockedColors
                .Select(id => Colors.Find(id))
                .OfType<ColorsPropertiesHolder>()
                .Select(c => (ISpinnerContentItem)new SpinnerHexagonData(c.ColorId, c.HexColor))
                .ToList();
            // With no usable unlocked colour, the profile's current colour becomes the only item,
            // provided the table knows it.
            if (items.Count == 0 && Colors.Find(profile.myColorID) is { } own)
                items.Add(new SpinnerHexagonData(own.ColorId, own.HexColor));
            carousel.SetData(items);
            foreach (var hexagon in carousel.VisibleItems.OfType<SpinnerHexagon>())
            {
                hexagon.SetOwner(ownerID);
                hexagon.LocalPlayer = Multiplayer;
                hexagon.ToggleFocusSignImage(ReferenceEquals(hexagon, carousel.CenterItem));
                // The flag is raised before the code moves the carousel and lowered once it rests
                // on the profile's colour, which sets these setup moves apart from the player's
                // own.
                hexagon.PreventSendDataState = true;
            }
            carousel.InitializeSpinnerButtons();
            carousel.SetFocusOnElementID(profile.myColorID);
            foreach (var hexagon in carousel.VisibleItems.OfType<SpinnerHexagon>())
                hexagon.PreventSendDataState = false;
        }
        colorID = profile.myColorID;
        badgeID = profile.myBadgeID;
        ownBindings.Bind(buttonReady, OnButtonReadyClicked);
        ownBindings.Bind(buttonReadyImage, OnButtonReadyClicked);
        ownBindings.Bind(buttonBadge, OnButtonBadgeClicked);
        // Sends the marker and all five profile values together; ReadProfileSet on the other side
        // gives null if one of them is missing.
        if (Multiplayer?.Client is { } client)
            client.SetLocalPlayerProperties(TessaraGame.ProfileSet(profile));
        // Each run adds one handler and OnDisable removes one, so this setup belongs to a single
        // Initialize per entry.
        SpinnerUI.ArrowClicked += OnArrowClicked;
        listensToArrows = true;
    }

    private void OtherEntrySetUp(RealtimePlayer player)
    {
        spinner?.Owner.SetActive(false);
        buttonReady?.Owner.SetActive(false);
        // The badge stays visible as the opponent's picture but cannot be clicked.
        if (buttonBadge is { } badge)
            badge.Interactable = false;
        ShowOpponentPrompt();
        // The opponent may not have published a profile yet. The entry then keeps the nickname
        // given to Initialize, and the room times are not shown from here.
        if (TessaraGame.ReadProfileSet(player.CustomProperties) is not { } profile)
            return;
        SetPlayerProperties(profile);
        ShowRoomTimes();
    }

    /// <summary>The room's time values on another player's entry, when the room has them.</summary>
    public void ShowRoomTimes()
    {
        // Only a float is accepted, the type SaveTurnTime writes. The bonus time is looked up only
        // after the turn time is found, so without a turn time neither is shown.
        if (Multiplayer is not { } connection
            || !connection.TryGetRoomProperty(TessaraGame.ROOM_PROPERTIES_TIME_DURATION_ON_START, out var duration) || duration is not float seconds)
            return;
        ShowTurnTime(seconds, highlight: false);
        if (connection.TryGetRoomProperty(TessaraGame.ROOM_PROPERTIES_BONUS_DURATION_TIME, out var bonus) && bonus is float bonusSeconds)
            ShowBonusTime(bonusSeconds, highlight: false);
    }

    private void ShowOpponentPrompt()
    {
        if (tmpChooseYourHex is not { } prompt)
            return;
        prompt.SetText(STRINGID.Opponent_Hex);
        if (prompt.TextElement is { } label)
            label.Alignment = TextAlignment.Center;
    }

    private void SetPrompt(STRINGID text)
    {
        tmpChooseYourHex?.SetText(text);
    }

    private void OnArrowClicked()
    {
        // Puts the normal prompt back after a refused ready click has asked for another colour.
        if (IsLocal)
            SetPrompt(STRINGID.Choose_Your_Hex);
        // Keeps colorID on the centred colour, which ColourIsFree compares on the next ready
        // click. Without a centre item the earlier id stays.
        if (spinner?.CenterItem?.ItemData is SpinnerHexagonData chosen)
            colorID = chosen.ColorId;
    }

    private void OnButtonReadyClicked()
    {
        // A refused click changes only the prompt: readiness stays as it was and nothing is
        // published.
        if (!ColourIsFree())
        {
            SetPrompt(STRINGID.Choose_Another);
            return;
        }
        isPlayerReady = !isPlayerReady;
        DispatchPlayerToggleReadyState(isPlayerReady);
        // While the player is ready, the arrows, carousel items and badge button are locked, so
        // the colour that passed the check cannot be changed with them.
        var choosing = !isPlayerReady;
        if (spinner is { } carousel)
        {
            carousel.LeftArrow?.Owner.SetActive(choosing);
            carousel.RightArrow?.Owner.SetActive(choosing);
            foreach (var item in carousel.VisibleItems)
            {
                if (item.ItemButton is { } button)
                    button.Interactable = choosing;
            }
        }
        if (buttonBadge is { } badge)
            badge.Interactable = choosing;
        SetPrompt(isPlayerReady ? STRINGID.Chosen_Hex : STRINGID.Choose_Your_Hex);
    }

    /// <summary>The colour check: only a ready opponent with the same colour makes it fail.</summary>
    private bool ColourIsFree()
    {
        // Takes the first entry that is not this one; a player alone in the room passes. If the
        // opponent is ready with colour 4, choosing 4 fails; if the opponent is not ready, it
        // passes, so whoever gets ready first holds the colour.
        var other = roomManager?.PlayerEntryDictionary.Values.FirstOrDefault(e => !ReferenceEquals(e, this));
        return other is null || !other.isPlayerReady || other.colorID != colorID;
    }

    private void OnButtonBadgeClicked()
    {
        var profile = StorageDataManager.PlayerPropertiesData;
        // Counts on from the stored profile's badge, or from the entry's own when no profile is
        // loaded. The wrap goes to 1, not 0: with five badges, 4 is followed by 1.
        var next = (profile?.myBadgeID ?? badgeID) + 1;
        if (next >= Badges.Count)
            next = 1;
        if (profile is not null)
            profile.myBadgeID = next;
        SetBadge(next);
        Multiplayer?.SetLocalPlayerProperty(TessaraGame.PLAYER_PROPERTIES_BADGEID, next);
    }

    private void OnButtonTimeClicked() => SaveTurnTime(NextOption(tmpTime, timeOptionsArray));

    private void OnButtonBonusTimeClicked() => SaveBonusTime(NextOption(tmpBonusTime, bonusTimeOptionsArray));

    private void OnButtonKickPlayerClicked()
    {
        // Goes to the other clients without a payload; nothing in this entry changes when it is
        // sent.
        Multiplayer?.Client.RaiseEvent((byte)EventCode.KickPlayer, null, Tessara.Realtime.Wire.ReceiverGroup.Others);
        Log.Info("KICK");
    }

    private void SaveTurnTime(int minutes)
    {
        if (tmpTime is { } label)
            label.Text = minutes.ToString(CultureInfo.InvariantCulture);
        Log.Info("Save turn duration on game start");
        // Stored as float seconds, so 3 minutes is written as 180; ShowTurnTime divides by 60
        // again.
        Multiplayer?.SetRoomProperties([new(TessaraGame.ROOM_PROPERTIES_TIME_DURATION_ON_START, minutes * 60f)]);
    }

    private void SaveBonusTime(int seconds)
    {
        if (tmpBonusTime is { } label)
            label.Text = seconds.ToString(CultureInfo.InvariantCulture);
        Log.Info("Save bonus time on game start");
        // The cast matters: ShowRoomTimes ignores a bonus value that is not a float.
        Multiplayer?.SetRoomProperties([new(TessaraGame.ROOM_PROPERTIES_BONUS_DURATION_TIME, (float)seconds)]);
    }

    /// <summary>The option after the one the label shows; after the last comes the first.</summary>
    private static int NextOption(Label? label, int[] options)
    {
        // With options 1, 3, 5, 10: "3" gives 5, and "10" at index 3 wraps to 1. A number not in
        // the list has index -1 and so gives the first option; a missing or unreadable label
        // counts as the first option and gives the second.
        var shown = int.TryParse(label?.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : options[0];
        var index = Array.IndexOf(options, shown);
        return options[(index + 1) % options.Length];
    }

    private void SetTimeButtonsInteractable(bool on)
    {
        if (buttonTime is { } time)
            time.Interactable = on;
        if (buttonBonusTime is { } bonus)
            bonus.Interactable = on;
    }

    private static void ShowPlainText(Label? label, string text)
    {
        if (label is null)
            return;
        // Markup is switched off before the text goes in, so tags in a name are not parsed between
        // the two assignments.
        label.RichText = false;
        label.Text = text;
    }
}
