// Plays a game that does nothing but save, as fast as it can, until it is killed. Every save is one whole
// state: gold counts the saves, and the experience and every ore count follow from it, so whoever reads the
// file can tell a whole save from a torn or mixed one.
using Delve;
using Delve.Platform;

if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Delve.SaveChild <data folder>");
    return 2;
}

// Only what saving needs: a host and the game's save keeper, which loads the save (or starts a new game)
// as the first scene does. The pictures, sounds, services and screens play no part in writing the file,
// and making them would cost every run of the test most of its time.
var host = new GameHost(new HostOptions { DataPath = args[0], Seed = 1, WriteLogFile = false });
host.Scenes.Register(SceneIndex.Lobby, "Save", () => SaveScript.Create());
host.Boot(SceneIndex.Lobby);
var d = SaveScript.saveData;
bool announced = false;
for (long save = d.gold + 1; ; save++)
{
    d.gold = save;
    d.exp = (int)(save % 1_000_000);
    for (int i = 0; i < d.hasItemNums.Length; i++) d.hasItemNums[i] = (int)(save % 1000) + i;
    d.isTutorial = false;
    SaveScript.SaveData();
    if (!announced)
    {
        // The parent starts its clock once the first save is down.
        announced = true;
        Console.Out.WriteLine("saving");
        Console.Out.Flush();
    }
}
