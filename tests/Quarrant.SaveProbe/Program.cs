using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;
using Quarrant.Game.Storage;

namespace Quarrant.SaveProbe;

/// <summary>
/// Child process of the save tests, on the game's own save (its saved keys and items, or the whole game). Every line it prints on standard output is printed after the change
/// it names has returned, so the test knows exactly which writes were acknowledged when it kills it.
/// <list type="bullet">
/// <item><c>writes DIR FIRST</c>: from FIRST on, for each i: saved key "n" = i on its own, then one batch
/// of keys "b1".."b5" = i and item "c" = i; prints "ack i" after each round, until killed.</item>
/// <item><c>stop-mid-batch DIR</c>: writes "b1".."b5" = 1 in one batch, prints "mid" when the third row is
/// inside the transaction and waits there to be killed.</item>
/// <item><c>open DIR</c>: waits for a line on standard input, opens the save, sets "opened" = 1, prints
/// "durable" or "memory" and exits.</item>
/// <item><c>play DIR GAME SEED SETTINGS</c>: plays a bonus game or the fortune wheel, see <see cref="PlayLoop"/>.</item>
/// </list>
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var log = new ConsoleLog();
        switch (args)
        {
            case ["writes", var dir, var first]:
                return Writes(dir, int.Parse(first, System.Globalization.CultureInfo.InvariantCulture), log);
            case ["stop-mid-batch", var dir]:
                return StopMidBatch(dir, log);
            case ["play", var dir, var game, var seed, var settings]:
                return PlayLoop.Run(dir, game, int.Parse(seed, System.Globalization.CultureInfo.InvariantCulture), settings);
            case ["open", var dir]:
                Console.In.ReadLine();
                using (var db = GameSave.Open(dir, log))
                {
                    new SqlitePrefsStore(db).SetInt("opened", 1);
                    Console.Out.WriteLine(db.IsDurable ? "durable" : "memory");
                }
                return 0;
            default:
                Console.Error.WriteLine("usage: writes DIR FIRST | stop-mid-batch DIR | open DIR | play DIR GAME SEED SETTINGS");
                return 2;
        }
    }

    private static int Writes(string dir, int first, ILog log)
    {
        using var db = GameSave.Open(dir, log);
        var prefs = new SqlitePrefsStore(db);
        var items = new SqliteItemStore(db);
        var output = Console.Out;
        for (int i = first; ; i++)
        {
            prefs.SetInt("n", i);
            prefs.Write(p =>
            {
                for (int k = 1; k <= 5; k++) p.SetInt("b" + k, i);
                items.SetCount("c", i);
            });
            output.WriteLine("ack " + i);
            output.Flush();
        }
    }

    private static int StopMidBatch(string dir, ILog log)
    {
        using var db = GameSave.Open(dir, log);
        var prefs = new SqlitePrefsStore(db);
        int rows = 0;
        db.BeforeRow = _ =>
        {
            if (++rows < 3) return;
            Console.Out.WriteLine("mid");
            Console.Out.Flush();
            Thread.Sleep(Timeout.Infinite);
        };
        prefs.Write(p =>
        {
            for (int k = 1; k <= 5; k++) p.SetInt("b" + k, 1);
        });
        return 1;
    }
}
