/*
 * Checks how a LevelTypes registry turns a type name from level data into a component or asset
 * type, and what error text comes with a refusal. Most tests share one registry built from this
 * test assembly, so Inner and the two Twin classes at the bottom serve as lookup fixtures. One
 * test builds a registry with no extra assembly, and the last one loads a scene through TestWorld
 * to see a refusal arrive with its file position.
 */
namespace Runner.Platform.Tests.Data
{
    public class LevelTypesTests
    {
        private static readonly LevelTypes Types = LevelTypes.FromAssemblies(typeof(LevelTypesTests).Assembly);

        [Theory]
        [InlineData("Marker", typeof(Marker))]
        [InlineData("Runner.Platform.Tests.Data.Marker", typeof(Marker))]
        [InlineData("Left.Twin", null)]
        [InlineData("Runner.Platform.Tests.Data.Left.Twin", typeof(Left.Twin))]
        [InlineData("Runner.Platform.Tests.Data.Right.Twin", typeof(Right.Twin))]
        [InlineData("Holder.Inner", typeof(Holder.Inner))]
        [InlineData("Inner", typeof(Holder.Inner))]
        public void Components_are_found_by_class_nested_or_full_name(string name, Type? expected)
        {
            // The error text is dropped here, so the Left.Twin row checks only that a partly
            // qualified namespace finds nothing.
            Assert.Equal(expected, Types.FindComponent(name, out _));
        }

        [Fact]
        public void A_class_name_two_modules_share_needs_the_full_name_and_the_error_lists_both()
        {
            Assert.Null(Types.FindComponent("Twin", out var error));
            Assert.Equal("'Twin' is ambiguous: it names Runner.Platform.Tests.Data.Left.Twin and Runner.Platform.Tests.Data.Right.Twin; write the full name", error);
        }

        [Theory]
        [InlineData("System.Diagnostics.Process")]
        [InlineData("World")]
        [InlineData("Runner.Platform.World")]
        [InlineData("System.IO.File")]
        [InlineData("SceneBehaviour")]
        public void Nothing_outside_the_registry_or_abstract_is_ever_created(string name)
        {
            Assert.Null(Types.FindComponent(name, out var error));
            Assert.NotNull(error);
        }

        [Fact]
        public void Types_of_assemblies_left_out_are_unknown()
        {
            // AudioSource is found although no assembly is passed, so the platform's own types
            // need no mention; Marker belongs to this test assembly and is missing.
            var platformOnly = LevelTypes.FromAssemblies();
            Assert.Null(platformOnly.FindComponent("Marker", out var error));
            Assert.Equal("unknown component 'Marker'", error);
            Assert.Contains(typeof(AudioSource), platformOnly.ComponentTypes);
        }

        [Fact]
        public void Asset_and_component_kinds_are_kept_apart()
        {
            Assert.Equal(typeof(ScoreAsset), Types.FindAsset("ScoreAsset", out _));
            // Marker is a known component, so the message speaks of the wrong kind, not of an
            // unknown name.
            Assert.Null(Types.FindAsset("Marker", out var error));
            Assert.Equal("'Marker' is not an asset type", error);
        }

        [Fact]
        public void A_level_file_naming_a_type_outside_the_project_gets_an_error_not_the_type()
        {
            var w = new TestWorld();
            var errors = w.LoadYaml(("scenes/T.scene.yaml", "objects:\n  - name: A\n    components:\n      - type: System.Diagnostics.Process\n"));
            // Column 15 is where the type name itself starts, after six spaces and "- type: ".
            Assert.Equal(["scenes/T.scene.yaml:4:15: unknown component 'System.Diagnostics.Process'"], errors.Select(e => e.ToString()));
        }
    }

    public class Holder
    {
        public sealed class Inner : SceneBehaviour;
    }
}

namespace Runner.Platform.Tests.Data.Left
{
    public sealed class Twin : SceneBehaviour;
}

namespace Runner.Platform.Tests.Data.Right
{
    public sealed class Twin : SceneBehaviour;
}
