/*
 * Starts each screen through its test harness and reflects over the live behaviours for widget
 * fields that are null or hold a null element. A test passes its behaviours to AllSet, which runs
 * Unset on each and fails once with all the names joined, so one run reports all the gaps. Unset
 * picks fields by type and nullability, and Filled judges their values. A collection with no
 * elements passes as filled, so tests that need a certain number of widgets also check the array's
 * length.
 */
using System.Collections;
using System.Reflection;
using Delve.Tests.Equipment;
using Delve.Tests.Lobby;
using Delve.Tests.Mine;
using Delve.Tests.ShopScreen;

namespace Delve.Tests.Flow;

/// <summary>
/// The scene builders hand every widget they make to the behaviours that write to it. A builder that forgets
/// one leaves a field empty that only fails when the player reaches the control; these checks read every
/// widget field a screen's behaviours declare as always set, once the screen is up, and name the empty ones.
/// </summary>
public sealed class WidgetWiringTests
{
    private static readonly Type[] WidgetTypes = [typeof(Image), typeof(Text), typeof(Button), typeof(Slider), typeof(Canvas), typeof(GameObject)];

    /// <summary>
    /// Unwraps arrays and one-argument collections by calling itself: a List&lt;Text[]&gt; is
    /// tested as Text[], then as Text. A dictionary has two type arguments and is not searched.
    /// IsAssignableFrom lets subclasses of the listed types count too.
    /// </summary>
    private static bool IsWidget(Type t) =>
        WidgetTypes.Any(w => w.IsAssignableFrom(t)) || (t.IsArray && IsWidget(t.GetElementType()!))
        || (t.IsGenericType && t.GetGenericArguments().Length == 1 && typeof(IEnumerable).IsAssignableFrom(t) && IsWidget(t.GetGenericArguments()[0]));

    /// <summary>The names of the widget fields (declared non-nullable) that are empty or hold an empty slot.</summary>
    private static List<string> Unset(object behaviour)
    {
        var nullability = new NullabilityInfoContext();
        var missing = new List<string>();
        var flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // GetFields does not return the private fields of base classes, so the loop climbs
        // BaseType itself, and DeclaredOnly keeps a field from being listed twice. It stops before
        // Behaviour, whose own fields are not checked.
        for (var type = behaviour.GetType(); type != null && type != typeof(Behaviour); type = type.BaseType)
            foreach (var f in type.GetFields(flags))
            {
                // Backing fields of auto-properties carry this attribute, so a widget held in an
                // auto-property is not checked.
                if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (!IsWidget(f.FieldType) && !IsRecordOfWidgets(f.FieldType)) continue;
                // Only the field's own annotation counts: an Image? is passed over, while a
                // List<Image?> is still searched for empty slots.
                if (nullability.Create(f).ReadState == NullabilityState.Nullable) continue;
                var value = f.GetValue(behaviour);
                if (!Filled(value)) missing.Add($"{type.Name}.{f.Name}");
            }
        return missing;
    }

    private static bool IsRecordOfWidgets(Type t) => t.IsNested && t.DeclaringType == typeof(AdController);

    /// <summary>
    /// Calls itself for each element, so one null slot makes the whole collection unfilled. The
    /// string case must stand before IEnumerable, or a string would be walked character by
    /// character.
    /// </summary>
    private static bool Filled(object? value) => value switch
    {
        null => false,
        string => true,
        IEnumerable items => items.Cast<object?>().All(Filled),
        AdController.Panel p => p.Canvas != null && p.Background != null && p.Face != null && p.Line != null,
        _ => true,
    };

    private static void AllSet(params object[] behaviours)
    {
        var missing = behaviours.SelectMany(Unset).ToList();
        Assert.True(missing.Count == 0, "left empty by the scene: " + string.Join(", ", missing));
    }

    [Fact]
    public void The_lobby_and_the_application_controllers_get_every_widget_they_write_to()
    {
        using var game = LobbyGame.Start(d => { d.hasIcons[4] = true; d.iconsTime[4] = 100; });
        var icon = GameObject.FindObjectOfType<TouchIcon>()!;
        AllSet(game.Main, icon, GameObject.FindObjectOfType<LobbyCharacter>()!, GameObject.FindObjectOfType<SceneDirector>()!,
            GameObject.FindObjectOfType<AdController>()!);
        Assert.Equal(2, icon.images.Length);
        Assert.Equal(3, icon.texts.Length);
        Assert.Equal(GameData.hasQuestNum, game.Main.questGoalTexts.Length);
    }

    [Fact]
    public void The_shop_gets_every_widget_it_writes_to_and_each_list_entry_its_parts()
    {
        using var shop = new ShopGame(d => d.hasItemNums[0] = 3);
        AllSet(shop.Shop, shop.Shop.sellContentPanel.GetComponentInChildren<ShopEntry>()!);
        Assert.Equal(10, shop.Shop.buttonImages.Length);
    }

    [Fact]
    public void The_smithy_gets_every_widget_it_writes_to()
    {
        using var smithy = Smithy.Open();
        AllSet(smithy.Screen);
        Assert.Equal(20, smithy.Screen.ReinforceStars.Length);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_mine_and_the_tutorial_mine_hand_the_hud_and_the_controls_every_widget(bool tutorial)
    {
        using MineGame run = tutorial ? TutorialGame.Start() : MineGame.Start();
        run.Driver.Step(2);
        // A plain search skips inactive objects and would hand null to AllSet for a control that
        // is switched off at this moment, hence includeInactive.
        AllSet(run.Hud, run.Player, GameObject.FindObjectOfType<MovePad>(includeInactive: true)!, GameObject.FindObjectOfType<PickPanel>(includeInactive: true)!,
            GameObject.FindObjectOfType<GameOver>(includeInactive: true)!);
        foreach (var jump in GameObject.FindObjectsOfType<JumpPad>(includeInactive: true)) AllSet(jump);
        if (tutorial)
        {
            Assert.NotNull(run.Hud.tutorialText);
            Assert.NotNull(run.Hud.tutorialButton);
        }
    }
}
