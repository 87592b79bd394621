namespace Marrowdice.Game.Board;

/// <summary>
/// The colour-blind marks of a match scene: the shapes on the pieces, start squares and home columns, and what makes
/// way for them while they show (the start squares' stars).
/// </summary>
public sealed class ColourMarks
{
    public readonly List<GameObject> marks = new();
    public readonly List<GameObject> plain = new();

    public void Show(bool on)
    {
        foreach (var mark in marks.Where(m => !m.IsDestroyed)) mark.SetActive(on);
        foreach (var other in plain.Where(p => !p.IsDestroyed)) other.SetActive(!on);
    }
}
