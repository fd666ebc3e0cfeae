// Plays a game that does nothing but save, as fast as it can, until it is killed. Every save is one whole
// state: gold counts the saves, and the experience and every ore count follow from it, so whoever reads the
// file can tell a whole save from a torn or mixed one.
//
// The parent starts the next child while it is still freezing and killing the current one. So that the
// start costs it nothing, the child first warms up on a scratch folder of its own (the runtime, the save
// code's first run), says "ready", and only touches the real folder once the parent sends "go".
using Delve;
using Delve.Platform;

if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Delve.SaveChild <data folder>");
    return 2;
}

var scratch = Path.Combine(Path.GetTempPath(), "delve-savechild-" + Guid.NewGuid().ToString("N"));
using (Boot(scratch)) GameData.SaveData();
Directory.Delete(scratch, recursive: true);
Console.Out.WriteLine("ready");
Console.Out.Flush();
if (Console.In.ReadLine() != "go") return 0;

Boot(args[0]);
var d = GameData.saveData;
bool announced = false;
for (long save = d.gold + 1; ; save++)
{
    d.gold = save;
    d.exp = (int)(save % 1_000_000);
    for (int i = 0; i < d.hasItemNums.Length; i++) d.hasItemNums[i] = (int)(save % 1000) + i;
    d.isTutorial = false;
    GameData.SaveData();
    if (!announced)
    {
        // The parent starts its clock once the first save is down.
        announced = true;
        Console.Out.WriteLine("saving");
        Console.Out.Flush();
    }
}

// Only what saving needs: a host and the game's save keeper, which loads the save (or starts a new game)
// as the first scene does. The pictures, sounds, services and screens play no part in writing the file,
// and making them would cost every run of the test most of its time.
static GameHost Boot(string folder)
{
    var host = new GameHost(new HostOptions { DataPath = folder, Seed = 1, WriteLogFile = false });
    host.Scenes.Register(SceneIndex.Lobby, "Save", () => GameData.Create());
    host.Boot(SceneIndex.Lobby);
    return host;
}
