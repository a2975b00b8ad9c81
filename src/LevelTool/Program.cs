/*
 * Passes the arguments and the console's two writers to LevelToolApp.Run, whose result becomes the
 * exit code.
 */
namespace QiaoKuai.LevelTool;

public static class Program
{
    public static int Main(string[] args) => LevelToolApp.Run(args, Console.Out, Console.Error);
}
