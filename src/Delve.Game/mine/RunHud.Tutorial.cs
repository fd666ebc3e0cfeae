using System.Collections;

namespace Delve;

// The tutorial's half of the HUD: the panel that leads a new player through the fifteen steps of the
// tutorial mine, revealing the controls one by one, lending the stone pickaxe and then the Rare grade, and
// sending the player back to the lobby at the end. The map manager advances the steps that wait for a place
// or a haul; the panel's button advances the others; the HUD shows each step once, when it sees the change.
public sealed partial class RunHud
{
    /// <summary>The steps' messages, by step; steps 3 and 12 have a second message after <see cref="SecondMessageDelay"/>.</summary>
    public static ImmutableArray<string> TutorialMessages =>
        [.. Enumerable.Range(0, LastTutorialStep + 1).Select(i => Texts.Get($"tutorial.step{i}"))];

    public static string TutorialMoveMessage => Texts.Get("tutorial.move");

    /// <summary>How to get out of a one-wide shaft, said with the jump lesson.</summary>
    public static string ClimbHint => Texts.Get("tutorial.climb");

    /// <summary>
    /// The words of the steps that speak of the touch pads, for a player on the keyboard (and, below, on a
    /// gamepad), who never sees the pads; null where the touch words serve everyone. The keys themselves are
    /// named on the prompt line under the panel, from the player's own bindings.
    /// </summary>
    public static ImmutableArray<string?> KeyboardMessages =>
        [.. Enumerable.Range(0, LastTutorialStep + 1).Select(i => i is >= 2 and <= 5 ? Texts.Get($"tutorial.step{i}.keyboard") : null)];

    public static ImmutableArray<string?> GamepadMessages =>
        [.. Enumerable.Range(0, LastTutorialStep + 1).Select(i => i is >= 2 and <= 5 ? Texts.Get($"tutorial.step{i}.gamepad") : null)];

    public static string KeyboardMoveMessage => Texts.Get("tutorial.move.keyboard");
    public static string GamepadMoveMessage => Texts.Get("tutorial.move.gamepad");

    /// <summary>Which message the panel shows: a step's (0 to 14), or the second message of step 3 or 12.</summary>
    private int shownMessage = -1;

    private const int MoveMessageId = 100, MonsterMessageId = 112;

    private OnScreenPads? pads;

    /// <summary>The player sees no touch pads (or the prompt setting names a device): the desktop's words are used.</summary>
    public bool DesktopWords
    {
        get
        {
            pads ??= GameObject.FindObjectOfType<OnScreenPads>();
            return GameSettings.Current.Prompts != PromptMode.Automatic || (pads != null && !pads.Shown);
        }
    }

    private bool shownDesktop, shownGamepad;

    /// <summary>The words of a message for the device the player is using.</summary>
    public string TutorialText(int id)
    {
        bool desktop = DesktopWords, gamepad = KeyNames.UsingGamepad;
        if (id == MoveMessageId) return !desktop ? TutorialMoveMessage : gamepad ? GamepadMoveMessage : KeyboardMoveMessage;
        if (id == MonsterMessageId) return TutorialMonsterMessage;
        string? words = desktop ? (gamepad ? GamepadMessages : KeyboardMessages)[id] : null;
        return words ?? TutorialMessages[id];
    }

    /// <summary>Shows a message by its id in the words of the device in use, and keeps it for a change of device.</summary>
    private void ShowMessage(int id, bool isButtonOn)
    {
        shownMessage = id;
        shownDesktop = DesktopWords;
        shownGamepad = KeyNames.UsingGamepad;
        SetTutorialInfo(TutorialText(id), isButtonOn);
    }
    public static string TutorialMonsterMessage => Texts.Get("tutorial.monster");

    /// <summary>Seconds before the second message of steps 3 and 12, and before step 14 sends the player home.</summary>
    public const float SecondMessageDelay = 3f;

    /// <summary>The last step; it ends the tutorial.</summary>
    public const int LastTutorialStep = 14;

    /// <summary>The stone pickaxe lent at step 7 and the reinforcements of the Rare grade given to it at step 11.</summary>
    public const int TutorialPick = 1, TutorialRareReinforces = 4;

    /// <summary>Shows the tutorial panel with a message, and its button exactly when the step ends by it.</summary>
    public void SetTutorialInfo(string str, bool isButtonOn)
    {
        if (tutorialInfo == null) return;
        // While paused the panel stays hidden; resuming shows it with what was set meanwhile.
        if (!isPause) tutorialInfo.SetActive(true);
        if (tutorialText != null) tutorialText.Content = str;
        tutorialButton?.GameObject.SetActive(isButtonOn);
    }

    /// <summary>The panel's button: on to the next step.</summary>
    public void TutorialButton()
    {
        MapManager.tutorialIndex += 1;
        MapManager.isTutorialChange = true;
    }

    /// <summary>
    /// Every frame in the tutorial: keeps the controls that have not been shown yet from acting through the
    /// keyboard or the gamepad, and shows a new step once it is waiting.
    /// </summary>
    private void UpdateTutorial()
    {
        // Only the tutorial mine has the panel; the mine itself never runs the steps.
        if (!GameData.saveData.isTutorial || tutorialInfo == null) return;
        HoldHiddenControls();
        // A change of device (keys pressed, or the pads touched) puts the message in that device's words.
        if (shownMessage >= 0 && (shownDesktop != DesktopWords || shownGamepad != KeyNames.UsingGamepad) && tutorialText != null)
        {
            shownDesktop = DesktopWords;
            shownGamepad = KeyNames.UsingGamepad;
            tutorialText.Content = TutorialText(shownMessage);
        }
        if (!MapManager.isTutorialChange) return;
        MapManager.isTutorialChange = false;
        switch (MapManager.tutorialIndex)
        {
            case 4:
                foreach (var j in jumpObjects) j.SetActive(true);
                ShowMessage(4, false);
                break;
            case 5:
                interactionObject?.SetActive(true);
                ShowMessage(5, false);
                break;
            default:
                StartCoroutine(Tutorial(MapManager.tutorialIndex));
                break;
        }
    }

    // The desktop's keys walk and jump as the pads do; until the tutorial has shown a pad, its keys do
    // nothing either, so a lesson cannot be run through before it is given.
    private void HoldHiddenControls()
    {
        if (player == null) return;
        if (moveObjects != null && !moveObjects.ActiveSelf) player.moveData = 0;
        if (jumpObjects.Length > 0 && !jumpObjects[0].ActiveSelf)
        {
            player.isJump = false;
            player.jumpHeld = false;
        }
    }

    /// <summary>Shows step <paramref name="index"/>: its reveal or gift, its message, and for steps 3, 12 and 14 what follows after a wait.</summary>
    public IEnumerator Tutorial(int index)
    {
        switch (index)
        {
            case 0 or 6 or 8 or 9 or 10 or 13:
                ShowMessage(index, true);
                break;
            case 1:
                PickStateObject.SetActive(true);
                ShowMessage(1, true);
                break;
            case 2:
                pauseButton?.SetActive(true);
                ShowMessage(2, true);
                break;
            case 3:
                moveObjects?.SetActive(true);
                ShowMessage(3, false);
                yield return new WaitForSeconds(SecondMessageDelay);
                // Shown whatever step is current by then: a quick walker sees the walking hint again.
                ShowMessage(MoveMessageId, false);
                break;
            case 7:
                GameData.saveData.equipPick = TutorialPick;
                if (player.sprites.Length > 2) player.sprites[2].Color = GameData.toolColors[TutorialPick];
                SetPickState();
                PlayGiftSound();
                ShowMessage(7, false);
                break;
            case 11:
                GameData.saveData.pickReinforces[TutorialPick] = TutorialRareReinforces;
                SetPickState();
                PlayGiftSound();
                ShowMessage(11, false);
                break;
            case 12:
                ShowMessage(12, false);
                yield return new WaitForSeconds(SecondMessageDelay);
                // Not once the player is past the last mark: the next step waits for its button, and
                // this message would take the button away and leave the player stuck.
                if (MapManager.tutorialIndex == 12) ShowMessage(MonsterMessageId, false);
                break;
            case LastTutorialStep:
                ShowMessage(LastTutorialStep, false);
                yield return new WaitForSeconds(SecondMessageDelay);
                GameData.saveData.isTutorial = false;
                SceneDirector.Request(SceneRequest.LeaveRun);
                break;
        }
    }

    private void PlayGiftSound()
    {
        player.audio.PlayEffect(SoundId.ReinforceSuccess, oneShot: false);
    }
}
