namespace Marrowdice.Rules;

/// <summary>How well a computer seat plays: Easy takes a capture it sees and otherwise moves at random; Hard weighs every move.</summary>
public enum ComputerLevel : byte { Easy, Hard }
