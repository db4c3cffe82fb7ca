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

        rendererMaterials = targetRenderer.Materials;
        if (materialIndex < 0 || materialIndex >= rendererMaterials.Length)
        {
            GameObject.SetActive(false);
            Log.Error("RandomizeMaterial > material index #" + materialIndex + " not found");
            return;
        }
        rendererMaterials[materialIndex] = materials[Rand.Range(0, materials.Length)];
        targetRenderer.Materials = rendererMaterials;
    }

    protected override void OnDisable() => rendererMaterials = null;
}
