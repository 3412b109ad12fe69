/*
 * Drives the nickname field of the profile card in a headless menu scene and checks the name in
 * the profile, in storage, on the card and in the backend queue. The constructor makes the card
 * while offline, so an entered name is applied locally at once and its request waits. Tests that
 * need the backend's verdict set the fake's answers, turn reachability on, log in and then pump
 * frames until the reply has reached the card. A refused or unanswered name is rolled back, and
 * the reason appears in the card's error label.
 */
using System.Text.Json;
using Tessara.Engine.Input;
using Tessara.Engine.Ui.Controls;
using Tessara.Game.Backend;
using Tessara.Game.Profile;
using Tessara.Game.Profile.Card;

namespace Tessara.Game.Tests.ProfileCard;

public sealed class NicknameEditTests : IDisposable
{
    private const string Field = CardHarness.CardPath + "/NickNameInputField";
    private const string Error = CardHarness.CardPath + "/NickNameError";

    private readonly CardHarness harness = new();

    public NicknameEditTests()
    {
        // Set before the card is made, so that its reads and later names stay in the queue, where
        // WaitingNames can count them.
        harness.Reachability.IsReachable = false;
        harness.InitializeCard();
    }

    public void Dispose() => harness.Dispose();

    private InputField NameField => harness.Card.InputFieldNickName!;

    /// <summary>Empties the field, then types <paramref name="entry"/> into it and presses Enter, as a player would.</summary>
    private void Enter(string entry)
    {
        // Clears the old name without raising the field's change event, so the typed letters do
        // not follow the old ones.
        NameField.SetTextWithoutNotify(string.Empty);
        harness.Headless.Press(Field);
        if (entry.Length > 0)
            harness.Headless.Type(entry);
        harness.Headless.PressKey(Key.Enter);
    }

    private static string StoredName() => GameServices.Storage.GetString(PlayerStorageKeys.PlayerNickName);

    /// <summary>
    /// Counts by kind, since the card's own reads go through the same queue.
    /// </summary>
    private int WaitingNames() => BackendController.WaitingKinds().Count(k => k == RequestType.RegisterName);

    [Fact]
    public void A_name_of_the_right_length_is_kept_and_stored_at_once_and_queued_for_the_backend()
    {
        Enter("Anna");

        Assert.Equal("Anna", harness.Profile.NickName);
        Assert.Equal("Anna", StoredName());
        Assert.Equal(1, WaitingNames());
    }

    [Fact]
    public void An_empty_entry_becomes_a_random_name_shown_in_the_field_and_queued()
    {
        var before = harness.Profile.NickName;
        Enter(string.Empty);

        var name = harness.Profile.NickName!;
        Assert.NotEqual(before, name);
        Assert.StartsWith(NicknameRules.RandomNamePrefix, name);
        // "Warrior " is 8 characters and the GUID part 12, which makes 20, the longest length the
        // rules accept; a longer prefix would be refused.
        Assert.Equal(20, name.Length);
        Assert.Equal(name, NameField.Text);
        Assert.Equal(name, StoredName());
        Assert.Equal(1, WaitingNames());
    }

    /// <summary>
    /// Lengths 2, 1 and 21 lie just outside the accepted 3 to 20, or further below; the field lets
    /// the 21st letter through, so it is the check on entry that refuses it.
    /// </summary>
    [Theory]
    [InlineData("ab")]
    [InlineData("x")]
    [InlineData("abcdefghijklmnopqrstu")]
    public void A_name_too_short_or_too_long_is_refused_on_the_device(string entry)
    {
        var before = harness.Profile.NickName;
        Enter(entry);

        // An emptied field shows its placeholder, which now carries the reason.
        Assert.Equal(string.Empty, NameField.Text);
        Assert.Equal("Username must be at least 3 and up to 20 characters long.", harness.Label(Field + "/Text Area/Placeholder"));
        Assert.Equal(before, harness.Profile.NickName);
        Assert.Equal(before, StoredName());
        Assert.Equal(0, WaitingNames());

        // The next good name brings the usual hint back.
        Enter("Anna");
        Assert.Equal("(Enter Name)", harness.Label(Field + "/Text Area/Placeholder"));
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("abcdefghijklmnopqrst")]
    public void Names_of_exactly_the_shortest_and_the_longest_length_are_accepted(string entry)
    {
        Enter(entry);

        Assert.Equal(entry, harness.Profile.NickName);
        Assert.Equal(1, WaitingNames());
    }

    /// <summary>
    /// A 409 gets the game's own wording and drops the server's message; the other statuses append
    /// errorMessage to a common opening.
    /// </summary>
    public static TheoryData<int, string, string> Refusals => new()
    {
        { 409, """{"error":"NameTaken","errorMessage":"That name is already taken."}""", "One Warrior bears this name! You have to choose another!" },
        { 503, """{"error":"Unavailable","errorMessage":"The server is busy."}""", "The name could not be changed: The server is busy." },
        { 400, """{"error":"InvalidName","errorMessage":"That name is not allowed."}""", "The name could not be changed: That name is not allowed." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_name_the_backend_does_not_take_is_explained_and_the_card_keeps_the_name_the_backend_has(int status, string reply, string shown)
    {
        harness.Answer("display-name", reply, status);
        // The card takes the name it returns to from this account answer. Both answers are set
        // before the log-in, which lets the queue send.
        harness.Answer("accounts/ACC1", """{"accountId":"ACC1","displayName":"Server Name"}""");
        StorageDataManager.BackendID = "ACC1";
        Enter("Wanted");
        Assert.Equal("Wanted", harness.Profile.NickName);
        harness.Reachability.IsReachable = true;
        harness.LogIn();
        harness.PumpUntil(() => harness.Find(Error).ActiveSelf, "the refusal");
        harness.PumpUntil(() => harness.Profile.NickName == "Server Name", "the backend's name");

        Assert.Equal(shown, harness.Label(Error));
        Assert.Equal("Server Name", NameField.Text);
        Assert.Equal("Server Name", StoredName());

        // The next edit hides the error again; an accepted name leaves it hidden and is remembered as the backend's.
        harness.Answer("display-name", """{"displayName":"Accepted"}""");
        Enter("Accepted");
        // Checked before the queue is pumped idle: the edit hides the error without waiting for
        // the name to be accepted.
        Assert.False(harness.Find(Error).ActiveSelf);
        harness.PumpUntilQueueIdle();
        Assert.False(harness.Find(Error).ActiveSelf);
        Assert.Equal("Accepted", harness.Profile.NickName);
    }

    [Fact]
    public void Without_an_answer_the_card_goes_back_to_the_name_before_the_edit()
    {
        // The harness stays offline and never logs in, so there is no backend name to read and the
        // card returns to this one.
        var before = harness.Profile.NickName;
        Enter("Wanted");
        // Offline: the request times out in the queue.
        harness.PumpUntil(() => harness.Find(Error).ActiveSelf, "the failure");

        Assert.StartsWith("The name could not be changed: ", harness.Label(Error));
        Assert.Equal(before, harness.Profile.NickName);
        Assert.Equal(before, NameField.Text);
    }

    [Fact]
    public void A_second_edit_while_the_first_waits_replaces_it_so_the_backend_gets_the_name_the_player_sees()
    {
        harness.Answer("display-name", """{"displayName":"Bella"}""");
        Enter("Anna");
        Enter("Bella");
        Assert.Equal(1, WaitingNames());

        harness.Reachability.IsReachable = true;
        harness.LogIn();
        // Waits for the name to reach the fake and then for the queue to drain, so a leftover
        // "Anna" request would also show up in the list below.
        harness.PumpUntil(() => harness.Fake.Routes.Contains("display-name"), "the name");
        harness.PumpUntilQueueIdle();

        var sent = harness.Fake.Received.Where(c => c.Route == "display-name").Select(c => JsonDocument.Parse(c.Body).RootElement.GetProperty("displayName").GetString());
        Assert.Equal(["Bella"], sent);
    }

    [Fact]
    public void A_random_name_is_warrior_and_twelve_characters_of_a_lower_case_guid()
    {
        var name = NicknameRules.RandomName();

        // The twelve characters are the GUID's first group of 8, the hyphen and 3 of the next
        // group.
        Assert.Matches("^Warrior [0-9a-f]{8}-[0-9a-f]{3}$", name);
        Assert.Equal(NicknameCheck.Accepted, NicknameRules.Check(name));
    }
}
