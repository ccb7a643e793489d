using Engine;
using Game.Tests.Framework.Entities;
using Tolm.Core;

namespace Game.Tests.Framework.SaveStore;

/// <summary>
/// The process the kill test kills: it saves through an entity and the <see cref="Database"/> in every frame, as fast
/// as it can, and writes "saved N" once frame N has completed. Started as <c>dotnet exec Game.Tests.dll saving-child DIR</c>.
/// </summary>
internal static class SavingChild
{
    public const string Command = "saving-child";

    /// <summary>Written beside the counters each frame, so a commit takes long enough for kills to land inside it.</summary>
    public const int BlobLength = 64 * 1024;

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != Command)
        {
            Console.Error.WriteLine("usage: " + Command + " DATA_ROOT");
            return 2;
        }

        using var host = new EngineHarness(root: args[1]);
        var money = EntityFixture.Counter("money");
        EntityFixture.Create("player", [money]);
        var frame = Database.Read<int>("crash", "frame", "0");
        while (true)
        {
            frame++;
            money.Add(1);
            Database.Write("crash", "frame", frame);
            Database.Write("crash", "blob", Blob(frame));
            host.Step();
            Console.Out.WriteLine("saved " + frame);
            Console.Out.Flush();
        }
    }

    public static string Blob(int frame) => string.Create(BlobLength, frame, static (span, n) => span.Fill((char)('a' + (n % 26))));
}
