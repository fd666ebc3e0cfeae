namespace Delve;

// TEMPORARY, to be deleted when the lobby screen's own MainScript file is merged: the three members of the
// lobby screen that the roulette and ranking windows use, so this branch builds on its own.
public partial class MainScript
{
    public AudioSource? audio;
    public bool isChangeScene;
    public void InitIconInfo() { }
}
