namespace Quillmore.Game;

/// <summary>One cabinet wall segment: its panels, bulbs and glow discs.</summary>
public class CabinetWall : Behaviour
{
    public List<Renderer> cabinet_meshRenderers = new();
    public Renderer? mr_wall, mr_tube;
    /// <summary>The segment's bulbs: 0 and 1 along the side, 2 and 3 along the top on a top corner.</summary>
    public List<Renderer> cabinet_Bulbs = new();
    public List<Renderer> glowDiscs = new();
    public Renderer? cabinet_Top, cabinet_Bottom;
    public Material? m_cabinet, m_cabinetTop, m_cabinetBottom, m_cabinet_galaxy, m_cabient_tube;
    public Texture? tex_cabinet, tex_cabinetBright;
    public Texture? tex_glowDisc;

    /// <summary>Takes the world's materials and textures.</summary>
    public virtual void SetUpCabinet(Material? m_Cabinet, Material? m_CabinetTop, Material? m_CabinetBottom, Material? m_CabinetGalaxy,
        Material? m_CabinetTube, Texture? tex_Cabinet, Texture? tex_CabinetBright, Texture? tex_GlowDisc, bool materialGrad)
    {
        m_cabinet = m_Cabinet;
        m_cabinetTop = m_CabinetTop;
        m_cabinetBottom = m_CabinetBottom;
        m_cabinet_galaxy = m_CabinetGalaxy;
        m_cabient_tube = m_CabinetTube;
        tex_cabinet = tex_Cabinet;
        tex_cabinetBright = tex_CabinetBright;
        tex_glowDisc = tex_GlowDisc;
        if (m_cabinet != null)
            foreach (var r in cabinet_meshRenderers) AssignKeepingRegion(r, m_cabinet);
        foreach (var g in glowDiscs) g.material.SetTexture("_MainTex", tex_glowDisc);
        if (materialGrad)
        {
            if (mr_wall != null && m_cabinet_galaxy != null) mr_wall.sharedMaterial = m_cabinet_galaxy;
            if (mr_tube != null && m_cabient_tube != null) mr_tube.sharedMaterial = m_cabient_tube;
        }
        if (cabinet_Top != null && m_cabinetTop != null) cabinet_Top.sharedMaterial = m_cabinetTop;
        if (cabinet_Bottom != null && m_cabinetBottom != null) cabinet_Bottom.sharedMaterial = m_cabinetBottom;
    }

    // A panel shows one region of the palette; it keeps its region when it takes the shared cabinet material.
    static void AssignKeepingRegion(Renderer r, Material m)
    {
        var had = r.sharedMaterial;
        bool hasRegion = had.HasVector("_MainTex_ST");
        var region = had.GetVector("_MainTex_ST");
        r.sharedMaterial = m;
        if (hasRegion) r.material.SetVector("_MainTex_ST", region);
    }

    /// <summary>Four flashes of the panels between the bright and the normal texture, 2.4 s in all.</summary>
    public IEnumerator FlashLights()
    {
        float step = ComfortSettings.LightStep(Runtime, 0.3f);
        for (int i = 0; i < 4; i++)
        {
            SetPanels(tex_cabinetBright);
            yield return Wait.Seconds(step);
            SetPanels(tex_cabinet);
            yield return Wait.Seconds(step);
        }
    }

    void SetPanels(Texture? t)
    {
        foreach (var r in cabinet_meshRenderers) r.material.SetTexture("_MainTex", t);
    }
}
