using System.Globalization;
using System.Numerics;
using Sinkhole.Game;
using Sinkhole.Host;
using Sinkhole.Platform;

// Usage: Sinkhole.PadPayer <data folder>
// Plays the gameplay scene on the data folder's preference store and save files, the hole
// standing on the first pad of the level, and after every frame prints the pad's remaining price.
// It never stops by itself: the test kills it.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Sinkhole.PadPayer <data folder>");
    return 2;
}
Repeatability.FixHashSeed();
var folder = DataFolder.Use(args[0]);
using var prefs = new SqlitePreferenceStore(Path.Combine(folder, "prefs.db"));
using var engine = SinkholeGame.Boot(new EngineOptions { Seed = 1, Prefs = prefs, DataFolder = folder }, prepare: e => e.Log.Quiet = true);
const float dt = 1f / 60f;
engine.Input.pointerPosition = InputScript.TouchPoint(engine);
engine.Input.pointerHeld = true;
engine.Frame(dt);
engine.Input.pointerHeld = false;
var pad = GameManager.instance!.CurrentLevel.built!.Pads[0];
var rb = engine.Session.GamePlay!.Hole.GetComponent<Rigidbody>()!;
rb.MovePosition(new Vector3(pad.transform.position.X, rb.position.Y, pad.transform.position.Z));
var stdout = Console.Out;
while (true)
{
    engine.Frame(dt);
    stdout.WriteLine(pad.data.Unlock_Cost.ToString(CultureInfo.InvariantCulture));
    stdout.Flush();
    Thread.Sleep(2);
}
