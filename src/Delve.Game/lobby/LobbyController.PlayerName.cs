namespace Delve;

// Choosing the name the shared leaderboard shows: asked once, when the game first goes online. The text
// comes from the keyboard's typed characters (the system's input method composes Korean), read each frame
// while the window is open.
public partial class LobbyController
{
    public const int PlayerNameMaxLength = 16;
    public static string PlayerNameRulesText => Texts.Get("name.rules");
    public static string PlayerNameTooShortText => Texts.Get("name.tooShort");
    public static string PlayerNameRefusedText => Texts.Get("name.refused");
    public static string PlayerNameTakenText => Texts.Get("name.taken");
    public static string PlayerNameOfflineText => Texts.Get("name.offline");
    public static string PlayerNameFailedText => Texts.Get("name.failed");
    public static string PlayerNameSendingText => Texts.Get("name.sending");

    public GameObject playerNameObject = null!;
    public Text playerNameText = null!;
    public Text playerNameMessage = null!;

    private string typedName = "";
    private bool isSendingName;
    private float caretTime;

    public bool IsPlayerNameOpen => playerNameObject.ActiveSelf;

    /// <summary>Opens the window (again) with what was typed before.</summary>
    public void OpenPlayerName()
    {
        playerNameObject.SetActive(true);
        playerNameMessage.Content = "";
        isSendingName = false;
        ShowTypedName();
    }

    private void ServePlayerNamePrompt()
    {
        // The question waits for the help book a first launch opens: one window at a time, the book first.
        if (GameServicesController.isAskPlayerName && !isInfoUIOn)
        {
            GameServicesController.isAskPlayerName = false;
            OpenPlayerName();
        }
        if (!IsPlayerNameOpen) return;
        caretTime += Time.UnscaledDeltaTime;
        var typed = Input.TypedText;
        if (!isSendingName)
        {
            foreach (var c in typed)
            {
                if (c == '\b') typedName = typedName.Length switch
                {
                    0 => "",
                    // A letter outside the basic plane is two UTF-16 units: remove both.
                    > 1 when char.IsLowSurrogate(typedName[^1]) => typedName[..^2],
                    _ => typedName[..^1],
                };
                else if (c is '\r' or '\n') { ConfirmPlayerName(); break; }
                else if (!char.IsControl(c) && typedName.Length < PlayerNameMaxLength) typedName += c;
            }
        }
        ShowTypedName();
    }

    private void ShowTypedName()
    {
        // A blinking caret while the player can type.
        bool caret = !isSendingName && (int)(caretTime * 2) % 2 == 0;
        playerNameText.Content = typedName + (caret ? "_" : "");
    }

    public void ConfirmPlayerName()
    {
        if (isSendingName) return;
        var name = typedName.Trim();
        if (name.Length < 2)
        {
            playerNameMessage.Content = PlayerNameTooShortText;
            audio.PlayEffect(SoundId.Refuse);
            return;
        }
        isSendingName = true;
        playerNameMessage.Content = PlayerNameSendingText;
        GameServicesController.ChangePlayerName(name, result =>
        {
            isSendingName = false;
            if (IsDestroyed) return;
            switch (result)
            {
                case NameChange.Done:
                    playerNameObject.SetActive(false);
                    audio.PlayEffect(SoundId.Button);
                    break;
                case NameChange.Refused:
                    playerNameMessage.Content = PlayerNameRefusedText;
                    audio.PlayEffect(SoundId.Refuse);
                    break;
                case NameChange.Taken:
                    // The window stays open with the name as typed, to be changed and sent again.
                    playerNameMessage.Content = PlayerNameTakenText;
                    audio.PlayEffect(SoundId.Refuse);
                    break;
                case NameChange.Offline:
                    playerNameMessage.Content = PlayerNameOfflineText;
                    break;
                default:
                    playerNameMessage.Content = PlayerNameFailedText;
                    break;
            }
        });
    }

    /// <summary>Closes the window; the ranking stays signed out, and its sign-in button asks again.</summary>
    public void CancelPlayerName()
    {
        if (isSendingName) return;
        playerNameObject.SetActive(false);
        audio.PlayEffect(SoundId.Button);
    }
}
