using Trailblaze.Engine.Storage;

namespace Trailblaze.Storage.Child;

/// <summary>
/// What the storage tests run in a process of its own:
///   save-loop DIR          saves ever-growing values in a loop, printing each value once its save completed
///   hold DIR               takes the profile lock, prints "held" (or "busy"), then waits for its input to close
///   full-disk DIR MODE     saves, then takes the space away (MODE "fill": fills the disk; "readonly": makes
///                          the folder read-only), saves and logs on, gives the space back, saves, and ends
///                          with the space taken away again; prints what each save did
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length < 2) return 2;
        string dir = args[1];
        switch (args[0])
        {
            case "save-loop": return SaveLoop(dir);
            case "hold": return Hold(dir);
            case "full-disk": return FullDisk(dir, args.Length > 2 ? args[2] : "fill");
            default: return 2;
        }
    }

    private static int SaveLoop(string dir)
    {
        var store = new PreferencesStore(Path.Combine(dir, "preferences.txt"));
        int n = store.GetInt("counter", 0);
        var output = Console.Out;
        while (true)
        {
            n++;
            store.SetInt("counter", n);
            // Enough lines that a save takes a while and a kill often lands inside one.
            for (int k = 0; k < 40; k++) store.SetInt("filler_" + k, n);
            store.Save();
            if (store.LastSaveError != null) { output.WriteLine("error " + store.LastSaveError); output.Flush(); return 1; }
            output.WriteLine(n);
            output.Flush();
        }
    }

    private static int Hold(string dir)
    {
        using var held = ProfileLock.TryAcquire(dir, out bool elsewhere, out string problem);
        Console.WriteLine(held != null ? "held" : elsewhere ? "busy" : "failed " + problem);
        Console.Out.Flush();
        Console.In.ReadToEnd();
        return 0;
    }

    private static int FullDisk(string dir, string mode)
    {
        string filler = Path.Combine(dir, "filler");
        void TakeSpace()
        {
            if (mode == "readonly" && !OperatingSystem.IsWindows()) { File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute); return; }
            try
            {
                using var fs = new FileStream(filler, FileMode.Append, FileAccess.Write, FileShare.None, 0);
                var block = new byte[4096];
                while (true) fs.Write(block);
            }
            catch (IOException) { }
            // Whatever the block writes left over goes too.
            try
            {
                using var fs = new FileStream(filler, FileMode.Append, FileAccess.Write, FileShare.None, 0);
                while (true) fs.WriteByte(0);
            }
            catch (IOException) { }
        }
        void GiveSpaceBack()
        {
            if (mode == "readonly" && !OperatingSystem.IsWindows()) File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            else File.Delete(filler);
        }

        using var log = new EngineLog(Path.Combine(dir, "trailblaze.log"), console: false);
        var store = new PreferencesStore(Path.Combine(dir, "preferences.txt"), log);
        store.SetInt("totalcoin", 30657);
        store.Save();
        Console.WriteLine("first " + (store.LastSaveError ?? "ok"));

        TakeSpace();
        store.SetInt("totalcoin", 30791);
        store.Save();
        for (int i = 0; i < 200; i++) log.Info("A line the full disk has no room for " + new string('x', 100));
        store.Save();
        Console.WriteLine($"blocked {(store.LastSaveError != null ? "failed" : "ok")} {store.SaveErrors}");

        GiveSpaceBack();
        store.Save();
        Console.WriteLine("after " + (store.LastSaveError ?? "ok"));

        // The game ends with the disk full: closing the log must not take the exit down.
        TakeSpace();
        for (int i = 0; i < 50; i++) log.Info("Closing line " + new string('y', 100));
        Console.Out.Flush();
        return 0;
    }
}
