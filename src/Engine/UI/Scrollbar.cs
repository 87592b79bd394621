using System.Numerics;

namespace Marrowdice.Engine.UI;

/// <summary>A bar whose value 0..1 is a scroll position; its handle can be dragged.</summary>
public sealed class Scrollbar : Selectable, IBeginDragHandler, IDragHandler
{
    private float _value;

    /// <summary>The bar runs left to right (true) or bottom to top.</summary>
    public bool Horizontal { get; set; } = true;

    /// <summary>The handle that shows the value.</summary>
    public Transform? Handle { get; set; }

    /// <summary>Size of the handle as a fraction of the bar.</summary>
    public float Size { get; set; } = 0.2f;

    /// <summary>Listeners of every change of the value.</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>The position, 0..1; setting it tells the listeners when it changes.</summary>
    public float Value
    {
        get => _value;
        set
        {
            var v = Math.Clamp(value, 0, 1);
            if (v == _value) return;
            _value = v;
            PlaceHandle();
            OnValueChanged.Invoke(v);
        }
    }

    /// <summary>Changes the value without telling the listeners.</summary>
    public void SetValueWithoutNotify(float value)
    {
        _value = Math.Clamp(value, 0, 1);
        PlaceHandle();
    }

    public void OnBeginDrag(PointerEventData data) => OnDrag(data);

    public void OnDrag(PointerEventData data)
    {
        if (!IsInteractable()) return;
        var local = Transform.InverseTransformPoint(new Vector3(data.Position, 0));
        var length = (Horizontal ? Transform.Size.X : Transform.Size.Y) * (1 - Size);
        if (length <= 0) return;
        var along = Horizontal ? local.X : local.Y;
        Value = 0.5f + along / length;
    }

    private void PlaceHandle()
    {
        if (Handle is null) return;
        var length = (Horizontal ? Transform.Size.X : Transform.Size.Y) * (1 - Size);
        var offset = (_value - 0.5f) * length;
        Handle.LocalPosition = Horizontal ? new Vector3(offset, 0, 0) : new Vector3(0, offset, 0);
    }
}
