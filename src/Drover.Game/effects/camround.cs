using Drover.Engine;
using System.Runtime.CompilerServices;

namespace Drover.Game.Effects;

/// <summary>
/// Drag-to-turn about the object's own up axis; between drags it keeps turning slowly in the last
/// direction. The twins share this and differ only in the slow turn's direction before the first drag.
/// </summary>
public abstract class DragTurn : Behaviour
{
    float f_lastX;
    float f_difX = 0.5f;
    int i_direction;

    protected DragTurn(int initialDirection) => i_direction = initialDirection;

    protected override void Awake() => f_difX = 0.5f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            f_difX = 0;
            return;
        }
        if (Input.GetMouseButton(0))
        {
            f_difX = MathF.Abs(f_lastX - Input.GetAxis("Mouse X"));
            if (f_lastX < Input.GetAxis("Mouse X"))
            {
                i_direction = 1;
                gameObject.RotateAroundUp(f_difX);
            }
            if (f_lastX > Input.GetAxis("Mouse X"))
            {
                i_direction = -1;
                gameObject.RotateAroundUp(-f_difX);
            }
            f_lastX = -Input.GetAxis("Mouse X");
            return;
        }
        if (f_difX == 0) return;
        f_difX = 0.1f;
        gameObject.RotateAroundUp(0.1f * i_direction);
    }
}

// The scene names these two in lower case.
#pragma warning disable CS8981
/// <summary>Drag-to-turn whose slow turn goes the positive way until the first drag.</summary>
public sealed class camround : DragTurn
{
    public camround() : base(1) { }
}

/// <summary>Drag-to-turn whose slow turn goes the negative way until the first drag.</summary>
public sealed class camround2 : DragTurn
{
    public camround2() : base(-1) { }
}
#pragma warning restore CS8981
