using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>Gives each copy of a template one of several looks: a random material in one slot of its renderer, drawn again at every reuse.</summary>
public class RandomizeMaterial : Behaviour
{
    public MeshRenderer? targetRenderer;
    public Material?[] materials = Array.Empty<Material?>();
    /// <summary>Which material slot of the renderer is replaced.</summary>
    public int materialIndex;
    public Material?[]? rendererMaterials;

    protected override void OnEnable()
    {
        if (materials is not { Length: > 0 }) return;
        if (!targetRenderer.IsAlive()) targetRenderer = GetComponent<MeshRenderer>() ?? GetComponentInChildren<MeshRenderer>();
        if (targetRenderer is null)
        {
            GameObject.SetActive(false);
            Log.Error("RandomizeMaterial > renderer not found");
            return;
        }

        // PERF: the slot list is read into one array per component and the slot set in place, so a pooled copy
        // reused again and again makes no garbage
        int count = targetRenderer.MaterialCount;
        if (slots.Length != count) slots = new Material?[count];
        for (int i = 0; i < count; i++) slots[i] = targetRenderer.GetMaterial(i);
        rendererMaterials = slots;
        if (materialIndex < 0 || materialIndex >= rendererMaterials.Length)
        {
            GameObject.SetActive(false);
            Log.Error("RandomizeMaterial > material index #" + materialIndex + " not found");
            return;
        }
        rendererMaterials[materialIndex] = materials[Rand.Range(0, materials.Length)];
        targetRenderer.SetMaterial(materialIndex, rendererMaterials[materialIndex]);
    }

    Material?[] slots = Array.Empty<Material?>();

    protected override void OnDisable() => rendererMaterials = null;
}
