using Bitewater.Game;

namespace Bitewater.Bench;

/// <summary>
/// What each model kind asks the renderer for: parts and triangles per variant (least, mean, most), and how
/// many of them are detail that the coarse level leaves out (marked, or small); <c>--looks</c> lists the people's looks. No
/// display needed.
/// </summary>
internal static class ModelBench
{
    public static int Run(string[] args)
    {
        if (args.Contains("--looks"))
        {
            // every person's look: outfit, build, hair, hat
            for (int v = 0; v < PersonModel.VariantCount; v++)
            {
                var l = PersonModel.LookOf(v);
                Console.WriteLine($"Person{v,-3} {l.Outfit,-14} {l.Body,-8} {l.HairStyle,-9} {l.Hat,-7} {(l.Sunglasses ? "sunglasses" : ""),-10} {(l.FixedHair ? "" : "hair recoloured")}");
            }
            return 0;
        }
        Console.WriteLine($"{"kind",-12} {"variants",8} {"parts",14} {"triangles",20} {"detail tris",12}  collider of variant 0 (centre, size)");
        foreach (var kind in ModelCatalog.Kinds.Where(k => args.Length == 0 || args.Contains(k)))
        {
            int n = ModelCatalog.VariantCount(kind);
            var parts = new List<int>();
            var tris = new List<int>();
            var detail = new List<int>();
            for (int v = 0; v < n; v++)
            {
                var d = ModelCatalog.Get(kind, v);
                parts.Add(d.Parts.Length);
                tris.Add(ModelObjects.TriangleCount(d));
                detail.Add(Enumerable.Range(0, d.Parts.Length).Where(d.IsDetail).Sum(i => ModelObjects.MeshOf(d.Parts[i].Shape).TriangleCount));
            }
            Console.WriteLine($"{kind,-12} {n,8} {parts.Min(),4}/{parts.Average(),4:F0}/{parts.Max(),-4} {tris.Min(),6}/{tris.Average(),6:F0}/{tris.Max(),-6} {detail.Average(),12:F0}  {Fmt(ModelCatalog.Get(kind).ColliderCenter)} {Fmt(ModelCatalog.Get(kind).ColliderSize)}");
        }
        return 0;
    }

    static string Fmt(System.Numerics.Vector3 v) => FormattableString.Invariant($"({v.X:G9}f, {v.Y:G9}f, {v.Z:G9}f)");
}
