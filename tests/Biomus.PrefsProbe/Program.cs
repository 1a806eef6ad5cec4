using System.Globalization;
using Biomus.Engine;

// A small program the storage tests start as a real process, so that locking and killing are real.
//   write DIR N    sets N keys of each type, saves, prints "committed", then waits to be killed
//   rounds DIR N   saves N keys again and again with the round number, printing "committed R" after each
//   hold DIR       takes the folder's lock, prints "locked", then waits
//   read DIR KEY   prints "int V", "float BITS", "string V" or "missing"
//   commit DIR KEY VALUE  sets KEY, commits and prints "saved", or "failing WHY" and retries until "saved"
// A refused lock prints the message and exits with 3.

if (args.Length < 2) return Usage();
string command = args[0];
string dir = args[1];

if (!DataFolder.TryAcquire(dir, out var folder, out string refusal))
{
    Console.WriteLine(refusal);
    return 3;
}

using (folder)
{
    switch (command)
    {
        case "hold":
            Console.WriteLine("locked");
            Thread.Sleep(Timeout.Infinite);
            return 0;

        case "write" when args.Length >= 3:
        {
            int n = int.Parse(args[2], CultureInfo.InvariantCulture);
            using var prefs = folder!.OpenPrefs();
            for (int i = 0; i < n; i++)
            {
                prefs.SetInt("Int_" + i, Values.IntAt(i));
                prefs.SetFloat("Float_" + i, Values.FloatAt(i));
                prefs.SetString("Str_" + i, Values.StringAt(i));
            }
            prefs.Save();
            if (prefs.HasUnsavedChanges) { Console.WriteLine("save failed"); return 1; }
            Console.WriteLine("committed");
            prefs.SetInt("NeverSaved", 1);
            Thread.Sleep(Timeout.Infinite);
            return 0;
        }

        case "rounds" when args.Length >= 3:
        {
            int n = int.Parse(args[2], CultureInfo.InvariantCulture);
            using var prefs = folder!.OpenPrefs();
            for (int round = 1; ; round++)
            {
                for (int i = 0; i < n; i++) prefs.SetInt("Round_" + i, round);
                prefs.Save();
                if (prefs.HasUnsavedChanges) { Console.WriteLine("save failed"); return 1; }
                Console.WriteLine("committed " + round.ToString(CultureInfo.InvariantCulture));
            }
        }

        case "read" when args.Length >= 3:
        {
            using var prefs = folder!.OpenPrefs();
            string key = args[2];
            if (prefs.OpenMessage != null) Console.WriteLine("message " + prefs.OpenMessage);
            // a key answers its own type the same whatever the default
            if (!prefs.HasKey(key)) Console.WriteLine("missing");
            else if (prefs.GetString(key, "a") == prefs.GetString(key, "b")) Console.WriteLine("string " + prefs.GetString(key));
            else if (prefs.GetInt(key, 1) == prefs.GetInt(key, 2)) Console.WriteLine("int " + prefs.GetInt(key).ToString(CultureInfo.InvariantCulture));
            else Console.WriteLine("float " + BitConverter.SingleToInt32Bits(prefs.GetFloat(key)).ToString(CultureInfo.InvariantCulture));
            return 0;
        }

        case "commit" when args.Length >= 4:
        {
            // sets KEY to the int VALUE and commits, again and again until a commit works (at most 30 s)
            SqlitePrefs prefs;
            try { prefs = folder!.OpenPrefs(); }
            catch (SaveUnavailableException e) { Console.WriteLine("refused " + e.Message); return 4; }
            using (prefs)
            {
                prefs.SetInt(args[2], int.Parse(args[3], CultureInfo.InvariantCulture));
                prefs.Save();
                if (!prefs.SaveFailing) { Console.WriteLine("saved"); return 0; }
                Console.WriteLine("failing " + prefs.LastSaveError);
                for (int i = 0; i < 150 && prefs.SaveFailing; i++) { Thread.Sleep(200); prefs.Save(); }
                Console.WriteLine(prefs.SaveFailing ? "still failing" : "saved");
                return prefs.SaveFailing ? 1 : 0;
            }
        }

        default:
            return Usage();
    }
}

static int Usage()
{
    Console.Error.WriteLine("usage: Biomus.PrefsProbe write|rounds DIR N | hold DIR | read DIR KEY | commit DIR KEY VALUE");
    return 2;
}

/// <summary>The values "write" stores, so tests can check them without a copy of the table.</summary>
public static class Values
{
    public static int IntAt(int i) => i % 2 == 0 ? int.MaxValue - i : int.MinValue + i;
    public static float FloatAt(int i) => i % 3 == 0 ? 1.5e30f * (i + 1) : MathF.PI / (i + 1) * (i % 2 == 0 ? 1 : -1);
    public static string StringAt(int i) => $"Κλειδί \"{i}\" — it's 'quoted'";
}
