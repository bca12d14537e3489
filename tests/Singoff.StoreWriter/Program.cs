using System.Globalization;
using Singoff.Engine;

// Saves complete states n = last saved + 1, + 2, ... in a loop, printing "saved n" after each save returns,
// until it is killed. Every state sets ints k0..k19 = n, "s" = n as text and "pad" = "n:" + filler; the filler
// makes each write take a little while, so kills land in the middle of a save too.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Singoff.StoreWriter <data folder>");
    return 2;
}

// Stdout carries only the "saved n" lines the test reads; the store's own log goes to stderr.
Debug.echoToConsole = false;
Debug.LineLogged += (line, _) => Console.Error.WriteLine(line);

const int KeyCount = 20;
const int FillerLength = 64 * 1024;
var keys = new string[KeyCount];
for (int i = 0; i < KeyCount; i++) keys[i] = "k" + i.ToString(CultureInfo.InvariantCulture);
var filler = new string('~', FillerLength);

PlayerPrefs.Open(args[0]);
int n = PlayerPrefs.GetInt("k0");
var stdout = Console.Out;
while (true)
{
    n++;
    string text = n.ToString(CultureInfo.InvariantCulture);
    foreach (string key in keys) PlayerPrefs.SetInt(key, n);
    PlayerPrefs.SetString("s", text);
    PlayerPrefs.SetString("pad", text + ":" + filler);
    PlayerPrefs.Save();
    if (PlayerPrefs.isDirty)
    {
        Console.Error.WriteLine("save " + text + " failed");
        return 1;
    }
    stdout.WriteLine("saved " + text);
    stdout.Flush();
}
