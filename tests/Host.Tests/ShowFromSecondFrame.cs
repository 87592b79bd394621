using Marrowdice.Engine;

namespace Marrowdice.Host.Tests;

/// <summary>Shows a hidden object in the second frame, so that the first frame is drawn without it.</summary>
internal sealed class ShowFromSecondFrame : Behaviour
{
    private int _frames;

    public GameObject? Target { get; set; }

    protected override void Update()
    {
        if (++_frames == 2) Target?.SetActive(true);
    }
}
