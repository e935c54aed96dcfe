using System.Numerics;

namespace Hexfield.Engine;

/// <summary>Something the backend draws for an object, with a shared material or its own copy.</summary>
public abstract class Renderer : Component, ISlotted
{
    int ISlotted.Slot { get; set; } = -1;
    private Material? _shared;
    private Material? _own;

    /// <summary>The material as assigned; changing it changes every renderer that shares it.</summary>
    public Material? SharedMaterial
    {
        get => _shared;
        set => _shared = value;
    }

    /// <summary>
    /// This renderer's own material: the first read copies the shared material and puts the copy in its
    /// place, so later edits touch only this renderer. Assigning sets the shared material.
    /// </summary>
    public Material Material
    {
        get
        {
            if (_own == null || !ReferenceEquals(_own, _shared))
            {
                _own = _shared == null ? new Material("(own)") : new Material(_shared) { Name = _shared.Name + " (own)" };
                _shared = _own;
            }
            return _own;
        }
        set => _shared = value;
    }

    /// <summary>Drawn in place of the material's colour when set (a tint without a material copy).</summary>
    public Color? ColorOverride { get; set; }
    public bool Visible { get; set; } = true;
    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Drawing colour: the override, else the material's colour, else white.</summary>
    public Color EffectiveColor => ColorOverride ?? _shared?.Color ?? Color.White;

    public abstract Bounds Bounds { get; }

    protected override void OnEnable() => Join(SceneIndex.Current);
    protected override void OnDisable() => Leave(SceneIndex.Current);
    private protected abstract void Join(SceneIndex index);
    private protected abstract void Leave(SceneIndex index);
}

/// <summary>Draws a mesh at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    /// <summary>World-space box around the mesh.</summary>
    public override Bounds Bounds => Mesh == null
        ? new Bounds(Transform.Position, Vector3.Zero)
        : Mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);

    /// <summary>Whether the backend should draw it now.</summary>
    public bool IsDrawn => Visible && Mesh != null && IsActiveAndEnabled;

    private protected override void Join(SceneIndex index) => index.Renderers.Add(this);
    private protected override void Leave(SceneIndex index) => index.Renderers.Remove(this);
}

public enum LightType { Directional }
public enum LightShadows { None, Hard, Soft }

/// <summary>A directional light shining along its transform's forward axis.</summary>
public sealed class Light : Component, ISlotted
{
    int ISlotted.Slot { get; set; } = -1;
    private float _shadowStrength = 1f;

    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = new(1f, 0.97f, 0.92f);
    public float Intensity { get; set; } = 0.8f;
    public LightShadows Shadows { get; set; } = LightShadows.Soft;
    /// <summary>0 (no shadow) … 1 (full shadow).</summary>
    public float ShadowStrength { get => _shadowStrength; set => _shadowStrength = Math.Clamp(value, 0f, 1f); }

    /// <summary>The direction the light travels.</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => SceneIndex.Current.Lights.Add(this);
    protected override void OnDisable() => SceneIndex.Current.Lights.Remove(this);

    /// <summary>The light the backend shades with: the first enabled directional light.</summary>
    public static Light? Sun
    {
        get
        {
            var lights = SceneIndex.Current.Lights;
            for (int i = 0; i < lights.Count; i++)
                if (lights[i].Type == LightType.Directional) return lights[i];
            return null;
        }
    }
}

public sealed class RenderSettingsState
{
    public Color AmbientColor { get; set; } = new(0.40f, 0.42f, 0.50f);
    public float AmbientIntensity { get; set; } = 1f;
    public bool Fog { get; set; }
    /// <summary>How far from the scene's centre shadows reach, in world units.</summary>
    public float ShadowDistance { get; set; } = 40f;
}

/// <summary>Scene-wide light settings.</summary>
public static class RenderSettings
{
    private static RenderSettingsState S => Runtime.Current.Service<RenderSettingsState>();
    public static Color AmbientColor { get => S.AmbientColor; set => S.AmbientColor = value; }
    public static float AmbientIntensity { get => S.AmbientIntensity; set => S.AmbientIntensity = value; }
    /// <summary>Kept for scenes that ask; the renderer draws no fog.</summary>
    public static bool Fog { get => S.Fog; set => S.Fog = value; }
    public static float ShadowDistance { get => S.ShadowDistance; set => S.ShadowDistance = value; }
}
