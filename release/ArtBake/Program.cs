// Bakes the art a first start shows into a release's content folder:
//   dotnet run --project release/ArtBake -- dist/CuddleClinic-linux-x64/content
if (args.Length != 1 || !Directory.Exists(args[0]))
{
    Console.Error.WriteLine("usage: ArtBake CONTENT-FOLDER");
    return 2;
}
return CuddleClinic.Desktop.CommandLine.FirstStartArt.Bake(args[0], Console.Out, Console.Error);
