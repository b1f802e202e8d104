namespace Skyrend.TableBaker;

public static class Program
{
    /// <summary>Usage: Skyrend.TableBaker TABLE_SOURCE_DIR STREAMING_ASSETS_DIR. Exits 1 on a bad table.</summary>
    public static int Main(string[] args)
    {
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
