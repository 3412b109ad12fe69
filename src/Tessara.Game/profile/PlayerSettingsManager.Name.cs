using LanguageChangerH;
using Tessara.Engine.Logging;
using Tessara.Game.Backend;
using Tessara.Game.Profile.Card;

namespace Tessara.Game.Profile;

// The nickname: its field, its rules and its registration with the backend.
public sealed partial class PlayerSettingsManager
{
    /// <summary>Sets the profile's name in memory (the caller stores it).</summary>
    public void ChangeNickName(string nickName)
    {
        if (playerProperties is { } profile)
            profile.NickName = nickName;
    }

    /// <summary>Shows <paramref name="nickName"/> in the name field without taking it as an edit.</summary>
    public void SetNickInputField(string nickName) => inputFieldNickName?.SetTextWithoutNotify(nickName);

    /// <summary>A new random name: "Warrior " and the start of a random GUID, 20 characters in all.</summary>
    public string CreateRandomNick() => NicknameRules.RandomName();

    /// <summary>
    /// The end of an edit of the name field. An empty entry becomes a random name; one of the wrong length is
    /// refused here (the field empties and its placeholder says why) and nothing is sent; any other goes to the
    /// backend and is kept in the profile at once. When the backend does not take it, the card says why and goes
    /// back to the name the backend has.
    /// </summary>
    public void OnNickNameEndEdit(string entered)
    {
        if (playerProperties is not { } profile)
            return;
        tmpNickNameError?.Owner.SetActive(false);
        ShowPlaceholder(null);
        var nickname = entered ?? string.Empty;
        switch (NicknameRules.Check(nickname))
        {
            case NicknameCheck.Empty:
                nickname = CreateRandomNick();
                SetNickInputField(nickname);
                break;
            case NicknameCheck.TooShort:
            case NicknameCheck.TooLong:
                inputFieldNickName?.SetTextWithoutNotify(string.Empty);
                ShowPlaceholder(NicknameRules.LengthRuleText);
                return;
        }
        // A name still waiting in the queue has been replaced by this one; only the latest may reach the backend.
        BackendController.DisposeRequest(RequestType.RegisterName);
        var previous = profile.NickName ?? string.Empty;
        BackendController.RegisterDisplayNameRequestEnqueue(nickname, OnRegisterNameSuccess, error => OnRegisterNameFailure(error, previous));
        ChangeNickName(nickname);
        profile.Save();
    }

    private void OnRegisterNameSuccess(DisplayNameResult result) => Log.Info("Register name success");

    /// <summary>
    /// The backend did not take the name: a taken name has its own text, any other failure says what went wrong.
    /// Either way the card does not keep a name the backend does not have: it goes back to the name before the edit
    /// and, when logged in, asks the backend for the name it keeps.
    /// </summary>
    private void OnRegisterNameFailure(BackendError? error, string previous)
    {
        Log.Warning($"<color=yellow>Name refused: {error?.GenerateErrorReport()}</color>");
        if (IsDestroyed || playerProperties is not { } profile)
            return;
        if (tmpNickNameError is { } label)
        {
            if (error?.Error == Tessara.Contracts.ErrorCodes.NameTaken)
                ShowText(label, STRINGID.Nick_Name_Not_Available_Information);
            else
                ShowText(label, STRINGID.Name_Change_Failed, error?.ErrorMessage ?? string.Empty);
            label.Owner.SetActive(true);
        }
        TakeServerName(profile, previous);
        if (BackendController.IsLoggedIn && StorageDataManager.BackendID is { Length: > 0 } account)
        {
            BackendController.GetAccountInfoRequestEnqueue(account, info =>
            {
                if (!IsDestroyed && info.DisplayName is { Length: > 0 } name && playerProperties is { } current)
                    TakeServerName(current, name);
            }, _ => { });
        }
    }

    private void TakeServerName(PlayerProperties profile, string name)
    {
        if (string.Equals(profile.NickName, name, StringComparison.Ordinal))
            return;
        ChangeNickName(name);
        SetNickInputField(name);
        profile.Save();
    }

    /// <summary>Shows <paramref name="forcedText"/> in the empty field, or the localised hint when null.</summary>
    private void ShowPlaceholder(string? forcedText)
    {
        if (inputFieldNickName?.Placeholder is not { } placeholder)
            return;
        if (forcedText is null)
        {
            ShowText(placeholder, STRINGID.Enter_Name);
            return;
        }
        PanelParts.ForceText(placeholder, forcedText);
    }
}
