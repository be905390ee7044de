using Zenk_Tools.Bridge;

namespace Zenk_Bridge.Tests;

/// <summary>A policy's identifiers are checked against the project's tags when it checks tags, so a misspelt one fails the load.</summary>
public class PolicyLevelDataTests
{
    private static List<string> Errors(string checkType, string identifiers)
    {
        var w = new TestWorld();
        return w.LoadYaml(
            ("project.yaml", "tags: [Enemy]\nscenes: [T]\n"),
            ("scenes/T.scene.yaml", $"objects:\n  - name: Gate\n    components:\n      - {{ type: Zenk_Policy, checkType: {checkType}, identifiers: {identifiers} }}\n"))
            .Select(e => e.ToString()).ToList();
    }

    [Theory]
    [InlineData("Tag", "[Enemy, Player, \"\"]", new string[0])]
    [InlineData("Tag", "[Enemy, Enmy]", new[] { "scenes/T.scene.yaml:4:67: identifiers: unknown tag 'Enmy'; declare it under 'tags:' in project.yaml; did you mean 'Enemy'?" })]
    // Identifiers of a policy that checks scripts or layers too are not only tags: left to the designer.
    [InlineData("Script", "[Enmy]", new string[0])]
    public void A_tag_policy_s_identifiers_are_project_tags(string checkType, string identifiers, string[] expected)
    {
        Assert.Equal(expected, Errors(checkType, identifiers));
    }
}
