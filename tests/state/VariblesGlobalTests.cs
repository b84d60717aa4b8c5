/*
 * Checks the game's static fields in VariblesGlobal through Snapshot, TrySet and
 * ResetToStartValues. The fields belong to the process and not to a world, so they outlive every
 * TestWorld; the constructor and Dispose therefore reset them around each test case, for which
 * xunit builds a new instance of the class. StartValues holds the expected names, types and
 * values, and the tests compare whole snapshots with it or with an earlier snapshot, so a change
 * to an unrelated field fails too.
 */
using System.Numerics;
using System.Text.Json;

namespace Revude.Tests.State;

/// <summary>
/// xunit does not run classes of one collection in parallel, which these tests need because they
/// write process-wide fields.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class VariblesGlobalTests : IDisposable
{
    public VariblesGlobalTests() => VariblesGlobal.ResetToStartValues();
    public void Dispose() => VariblesGlobal.ResetToStartValues();

    /// <summary>
    /// The values are boxed, so the literal fixes the type as well: 0 demands an int field and 0f a
    /// float one. A new field in VariblesGlobal needs a row here.
    /// </summary>
    static readonly Dictionary<string, object?> StartValues = new()
    {
        ["Sensitivity"] = 0.4f, ["SpeedKick"] = 350f, ["GameMode"] = 1, ["Level"] = 0,
        ["SelectLanguage"] = "", ["ActionDropDown"] = 0, ["Ammo"] = 0, ["BankaEnergy"] = 0,
        ["BankaEnergyTime"] = 0f, ["EnergySpeed"] = 0f, ["CODEnumber"] = "", ["CODEnumberGenerate"] = "",
        ["CODEnumberGenerateOpen"] = "CLOSE", ["SelectObject"] = "", ["SelectObjectOld"] = "",
        ["Wrench"] = 0, ["Wrench2"] = 0, ["Wrench3"] = 0, ["Wrench4"] = 0, ["Camera01"] = 0,
        ["infoboxText"] = "Test", ["tCanvasBlood"] = 0, ["tCanvasUpDown"] = 0, ["PlayerHide"] = 0,
        ["MaSee"] = 0, ["PaSee"] = 0, ["DogSee"] = 0, ["PartPistol"] = 0, ["Death"] = 0,
        ["PositionUP"] = false, ["carKoleso"] = 0, ["carBenzin"] = 0, ["game2_Gvozdi"] = 0,
        ["PauseGame"] = false, ["game2_OpenDoor"] = 0, ["game2_PosGrandPA"] = 0, ["game2_Final"] = 0,
        ["game2_meatCoor"] = Vector3.Zero, ["BadEndDog1"] = 0, ["BadEndNumber"] = 0, ["AdmobNPA"] = 0,
        ["Achievement1"] = 0, ["Achievement2"] = 0, ["Achievement3"] = 0, ["Achievement4"] = 0,
    };

    [Fact]
    public void Every_field_exists_with_its_type_and_start_value()
    {
        var snapshot = VariblesGlobal.Snapshot();

        // Comparing the sorted names catches extra fields; the loop below would only notice
        // missing ones.
        Assert.Equal(StartValues.Keys.Order(StringComparer.Ordinal), snapshot.Keys.Order(StringComparer.Ordinal));
        foreach (var (name, expected) in StartValues)
        {
            Assert.Equal(expected!.GetType(), snapshot[name]!.GetType());
            Assert.Equal(expected, snapshot[name]);
        }
    }

    [Fact]
    public void A_second_game_in_the_same_run_finds_what_the_first_left()
    {
        // The first game: the gun assembled, the code door opened, the camera cable cut,
        // a drink still working, Hard chosen, chapter 2 finished.
        using (var first = new TestWorld())
        {
            VariblesGlobal.PartPistol = 2;
            VariblesGlobal.CODEnumberGenerateOpen = "OPEN";
            VariblesGlobal.Camera01 = 1;
            VariblesGlobal.BankaEnergyTime = 12.5f;
            VariblesGlobal.SpeedKick = 750f;
            VariblesGlobal.Level = 2;
            VariblesGlobal.game2_meatCoor = new Vector3(1, 2, 3);
            first.World.Step(0.02f);
        }
        // Taken after the first world is disposed, so anything its disposal changed is already
        // included.
        var left = VariblesGlobal.Snapshot().ToDictionary();

        using (var second = new TestWorld())
        {
            // An object and three steps give the second world the chance to touch the fields.
            second.World.Create("menu");
            for (int i = 0; i < 3; i++) second.World.Step(0.02f);
        }

        Assert.Equal(left, VariblesGlobal.Snapshot().ToDictionary());
        // The equality above would also hold if the first world had wiped the fields before the
        // snapshot, so two of the values set by hand are checked directly.
        Assert.Equal("OPEN", VariblesGlobal.CODEnumberGenerateOpen);
        Assert.Equal(new Vector3(1, 2, 3), VariblesGlobal.game2_meatCoor);
    }

    [Fact]
    public void Reset_brings_back_every_start_value()
    {
        foreach (var name in StartValues.Keys)
        {
            // Picks JSON by the type of the start value, different from every start value of that
            // type: 7 against 0 and 1, 2.5 against 0, 0.4 and 350. The last arm serves the one
            // Vector3 field.
            var changed = StartValues[name] switch
            {
                int => "7",
                float => "2.5",
                string => "\"changed\"",
                bool => "true",
                _ => "[4, 5, 6]",
            };
            Assert.True(VariblesGlobal.TrySet(name, Json(changed), out var error), error);
        }
        // Proves that each field has really moved; otherwise the check after the reset could pass
        // without a reset.
        Assert.All(VariblesGlobal.Snapshot(), f => Assert.NotEqual(StartValues[f.Key], f.Value));

        VariblesGlobal.ResetToStartValues();

        Assert.All(VariblesGlobal.Snapshot(), f => Assert.Equal(StartValues[f.Key], f.Value));
    }

    /// <summary>
    /// The third column is boxed in the field's own type. A whole JSON number is good for a float
    /// field, and a vector may come as an array or as an object with x, y and z.
    /// </summary>
    public static TheoryData<string, string, object> Accepted => new()
    {
        { "Ammo", "3", 3 },
        { "Ammo", "-2", -2 },
        { "Sensitivity", "1", 1f },
        { "Sensitivity", "0.45", 0.45f },
        { "SelectObject", "\"Crowbar\"", "Crowbar" },
        { "SelectObject", "\"\"", "" },
        { "PauseGame", "true", true },
        { "game2_meatCoor", "[1, -2.5, 3]", new Vector3(1, -2.5f, 3) },
        { "game2_meatCoor", """{"x": 1, "y": 2, "z": 3}""", new Vector3(1, 2, 3) },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void TrySet_assigns_a_value_of_the_field_type(string field, string json, object expected)
    {
        Assert.True(VariblesGlobal.TrySet(field, Json(json), out var error), error);
        Assert.Equal(expected, VariblesGlobal.Snapshot()[field]);
    }

    /// <summary>
    /// An int field refuses 2.0 although its value is whole, and 3000000000 because it is above
    /// 2147483647. 1e39 is beyond the float range of about 3.4e38, and selectObject fails because
    /// names are matched by case.
    /// </summary>
    [Theory]
    [InlineData("Ammo", "1.5")]
    [InlineData("Ammo", "2.0")]
    [InlineData("Ammo", "\"3\"")]
    [InlineData("Ammo", "3000000000")]
    [InlineData("Ammo", "true")]
    [InlineData("Sensitivity", "1e39")]
    [InlineData("Sensitivity", "\"0.4\"")]
    [InlineData("SelectObject", "null")]
    [InlineData("SelectObject", "5")]
    [InlineData("PauseGame", "1")]
    [InlineData("game2_meatCoor", "[1, 2]")]
    [InlineData("game2_meatCoor", "[1, 2, \"3\"]")]
    [InlineData("game2_meatCoor", """{"x": 1, "y": 2}""")]
    [InlineData("selectObject", "\"Axe\"")]
    [InlineData("NoSuchField", "1")]
    public void TrySet_refuses_a_wrong_name_or_type_and_changes_nothing(string field, string json)
    {
        var before = VariblesGlobal.Snapshot().ToDictionary();

        Assert.False(VariblesGlobal.TrySet(field, Json(json), out var error));
        Assert.NotEmpty(error);
        Assert.Equal(before, VariblesGlobal.Snapshot().ToDictionary());
    }

    /// <summary>
    /// Clone frees the element from its JsonDocument, which nothing here keeps. Malformed text
    /// throws in Parse, before TrySet is reached.
    /// </summary>
    static JsonElement Json(string text) => JsonDocument.Parse(text).RootElement.Clone();
}
