using System.Globalization;
using System.Xml;

namespace CuddleClinic.Platform.Content;

/// <summary>
/// Reads the viewBox of an SVG file's root element and nothing else. Files over 1 MB and files with a
/// DTD (so no entities) are refused.
/// </summary>
public static class SvgViewBox
{
    public const long MaxBytes = 1024 * 1024;

    public static bool TryRead(string file, out float width, out float height, out string problem)
    {
        width = height = 0;
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists) { problem = "the file does not exist"; return false; }
            if (info.Length > MaxBytes) { problem = $"the file is {info.Length} bytes, more than {MaxBytes}"; return false; }
            using var stream = File.OpenRead(file);
            return TryRead(stream, out width, out height, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "the file cannot be read: " + e.Message;
            return false;
        }
    }

    public static bool TryRead(Stream stream, out float width, out float height, out string problem)
    {
        width = height = 0;
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
            MaxCharactersInDocument = MaxBytes,
        };
        try
        {
            using var reader = XmlReader.Create(stream, settings);
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element) continue;
                if (reader.LocalName != "svg") { problem = $"the root element is <{reader.LocalName}>, not <svg>"; return false; }
                var box = reader.GetAttribute("viewBox");
                if (box == null) { problem = "the <svg> element has no viewBox"; return false; }
                var parts = box.Split(new[] { ' ', ',', '\t', '\n', '\r' }, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length != 4
                    || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out width)
                    || !float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out height)
                    || !float.IsFinite(width) || !float.IsFinite(height) || width <= 0 || height <= 0)
                {
                    width = height = 0;
                    problem = $"the viewBox \"{box}\" is not four numbers with a positive width and height";
                    return false;
                }
                problem = "";
                return true;
            }
            problem = "no <svg> element";
            return false;
        }
        catch (XmlException e)
        {
            problem = "not readable XML: " + e.Message;
            return false;
        }
    }
}
