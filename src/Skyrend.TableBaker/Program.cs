namespace Skyrend.TableBaker;

public static class Program
{
    /// <summary>Usage: Skyrend.TableBaker TABLE_SOURCE_DIR STREAMING_ASSETS_DIR (exits 1 on a bad table), or --check-languages DIR.</summary>
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "--check-languages")
        {
            var problems = Vardo.Skyrend.LanguageFileCheck.Check(args[1]);
            foreach (var p in problems)
            {
                // MSBuild shows lines in this form as build errors, with the file named.
                Console.Error.WriteLine($"error: language file {p}");
            }
            return problems.Count == 0 ? 0 : 1;
        }
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: Skyrend.TableBaker TABLE_SOURCE_DIR STREAMING_ASSETS_DIR");
            return 2;
        }
        global::Skyrend.Runtime.Log.EchoToConsole = false;
        try
        {
            Vardo.Skyrend.TableBaker.Bake(args[0], args[1]);
            return 0;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"table baking failed: {e.Message}");
            return 1;
        }
    }
}
