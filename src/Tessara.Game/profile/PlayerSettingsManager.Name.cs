using LanguageChangerH;
using Tessara.Engine;

namespace Tessara;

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
    /// backend and is kept in the profile at once, whatever the backend answers.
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
        BackendController.RegisterDisplayNameRequestEnqueue(nickname, OnRegisterNameSuccess, OnRegisterNameFailure);
        ChangeNickName(nickname);
        profile.Save();
    }

    private void OnRegisterNameSuccess(DisplayNameResult result) => Log.Info("Register name success");

    private void OnRegisterNameFailure(BackendError? error)
    {
        Log.Warning($"<color=yellow>Name refused: {error?.GenerateErrorReport()}</color>");
        if (!IsDestroyed)
            tmpNickNameError?.Owner.SetActive(true);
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
