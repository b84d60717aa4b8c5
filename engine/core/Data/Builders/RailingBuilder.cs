using System.Numerics;
using System.Text.Json;

namespace Revude.Engine;

/// <summary>
/// "railing": a banister from "from" to "to" ([x, z], the centres of its end posts) on the
/// object's floor: "posts" (count, the two end posts among them, 2), "height" (1), a handrail
/// on top with the look, balusters of "baluster" thickness (0.035) between end posts of "post"
/// (0.07), and one solid, invisible board the full height so nothing slips between them.
/// "startPost": false leaves out the first post where another railing's post already stands.
/// </summary>
internal static class RailingBuilder
{
    public static void Build(ObjectData owner, JsonElement args, List<ObjectData> output)
    {
        var (from, to, length, dir) = BuildKit.Run(args, "railing");
        int posts = BuildKit.Int(args, "posts", 2);
        float height = BuildKit.Num(args, "height", 1f);
        float post = BuildKit.Num(args, "post", 0.07f), baluster = BuildKit.Num(args, "baluster", 0.035f);
        if (posts < 2 || posts > 1000 || height <= 0f || post <= 0f || baluster <= 0f)
            throw new FormatException("railing: needs 2 to 1000 \"posts\" and a \"height\", \"post\" and \"baluster\" above 0");
        // The railing's own z runs along the run.
        float yaw = MathF.Atan2(dir.X, dir.Y) * MathUtil.Rad2Deg;
        var look = Look.Read(args);
        var plain = new Look(look.Color, null, null, null);
        var mid = (from + to) * 0.5f;
        Vector3 At(Vector2 p, float y) => new(p.X, y, p.Y);
        output.Add(BuildKit.Box(owner, "Top", At(mid, height), yaw, 0f, new Vector3(post, 0.06f, length + post), look, collider: false));
        output.Add(BuildKit.Box(owner, "Block", At(mid, height * 0.5f), yaw, 0f, new Vector3(0.08f, height, length), null));
        bool startPost = BuildKit.Flag(args, "startPost", true);
        for (int i = startPost ? 0 : 1; i < posts; i++)
        {
            bool end = i == 0 || i == posts - 1;
            float s = end ? post : baluster;
            output.Add(BuildKit.Box(owner, "Baluster" + i, At(from + dir * (length * i / (posts - 1)), height * 0.5f), yaw, 0f, new Vector3(s, height, s), plain, collider: false));
        }
    }
}
