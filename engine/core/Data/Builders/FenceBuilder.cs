using System.Numerics;
using System.Text.Json;

namespace Revude.Engine;

/// <summary>
/// "fence": a straight run of fence from "from" to "to" ([x, z] each, on the object's ground)
/// made of "sections" copies of a "template" that is "length" long along its own x (3),
/// stretched to share the run evenly, and a "post" template closing the far end.
/// </summary>
internal static class FenceBuilder
{
    public static void Build(ObjectData owner, JsonElement args, List<ObjectData> output)
    {
        var template = BuildKit.Text(args, "template") ?? throw new FormatException("fence: \"template\" (one section) is required");
        var (from, to, total, dir) = BuildKit.Run(args, "fence");
        float length = BuildKit.Num(args, "length", 3f);
        if (length <= 0f) throw new FormatException("fence: a section's \"length\" must be above 0");
        int sections = BuildKit.Int(args, "sections", Math.Max(1, (int)MathF.Round(total / length)));
        if (sections < 1 || sections > 1000) throw new FormatException("fence: \"sections\" must be 1 to 1000");
        // The section's own x turns onto the run.
        float yaw = MathF.Atan2(-dir.Y, dir.X) * MathUtil.Rad2Deg;
        var rotation = MathF.Abs(yaw) > 1e-3f ? new Vector3(0f, yaw, 0f) : (Vector3?)null;
        float each = total / sections;
        for (int i = 0; i < sections; i++)
        {
            var p = from + dir * ((i + 0.5f) * each);
            output.Add(new ObjectData
            {
                Name = "Section" + i, File = owner.File, Path = owner.Path + "/Section" + i, Template = template,
                Position = new Vector3(p.X, 0f, p.Y), Rotation = rotation, Scale = new Vector3(each / length, 1f, 1f),
            });
        }
        if (BuildKit.Text(args, "post") is { } post)
            output.Add(new ObjectData { Name = "EndPost", File = owner.File, Path = owner.Path + "/EndPost", Template = post, Position = new Vector3(to.X, 0f, to.Y) });
    }
}
