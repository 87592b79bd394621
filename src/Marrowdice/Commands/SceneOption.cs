/*
 * Builds the --scene option from the catalogue's names, sorted once and shared by completion,
 * validation and the error message.
 */
using System.CommandLine;
using Marrowdice.Game.Scenes;

namespace Marrowdice.Commands;

/// <summary>The --scene option of the window commands: a name the scene catalogue knows.</summary>
internal static class SceneOption
{
    public static Option<string> Create(string description)
    {
        var option = new Option<string>("--scene") { Description = description, HelpName = "NAME" };
        var names = SceneCatalog.Create().Names.Order(StringComparer.Ordinal).ToArray();
        option.CompletionSources.Add(names);
        option.Validators.Add(result =>
        {
            // An omitted option passes here; a command that needs a scene marks the option as
            // required itself.
            if (result.Tokens.Count == 0) return;
            var scene = result.Tokens[^1].Value;
            // The match is case-sensitive, like the list of names.
            if (!names.Contains(scene, StringComparer.Ordinal))
                result.AddError($"there is no scene '{scene}'. Scenes: {string.Join(", ", names)}.");
        });
        return option;
    }
}
