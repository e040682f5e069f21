namespace CuddleClinic.Platform.Content;

/// <summary>The size an art file gives itself (its viewBox), once the whole file passes <see cref="SvgCheck"/>.</summary>
public static class SvgViewBox
{
    public const long MaxBytes = SvgCheck.MaxBytes;

    public static bool TryRead(string file, out float width, out float height, out string problem) =>
        Take(SvgCheck.CheckFile(file), out width, out height, out problem);

    public static bool TryRead(Stream stream, out float width, out float height, out string problem) =>
        Take(SvgCheck.Check(stream), out width, out height, out problem);

    private static bool Take(SvgCheck.Result r, out float width, out float height, out string problem)
    {
        (width, height, problem) = r.Ok ? (r.Width, r.Height, "") : (0f, 0f, r.Problem!);
        return r.Ok;
    }
}
