using System.Numerics;
using Drover.Engine;
using System.Runtime.CompilerServices;

namespace Drover.Game.Effects;

/// <summary>Scrolls the main texture of its object's own material at a constant speed, after every frame's updates.</summary>
public sealed class Animationtexture : Behaviour
{
    public Vector2 Animationspeed = new(-0.5f, 0f);
    Vector2 uvOffset;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void LateUpdate()
    {
        // Accumulates while the renderer is off, so it jumps ahead when shown again; never wrapped.
        uvOffset += Animationspeed * Time.deltaTime;
        var renderer = gameObject.GetComponent<MeshRenderer>();
        if (renderer is { enabled: true }) renderer.OwnMaterial?.SetTextureOffset("_MainTex", uvOffset);
    }
}
