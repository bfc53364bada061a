namespace Forklift.Engine.Tests;

/// <summary>Interface texts that follow the language, and the order canvases are drawn in.</summary>
public sealed class UiTermsAndOrderTests
{
    private sealed class Tongue : ILocalization
    {
        public string CurrentLanguageName { get; private set; } = "English";
        public int Translations { get; private set; }

        public string Translate(string term)
        {
            Translations++;
            return CurrentLanguageName[..2] + ":" + term;
        }

        public void SetLanguage(string languageName)
        {
            CurrentLanguageName = languageName;
            Revision++;
        }

        public int Revision { get; private set; }
    }

    [Fact]
    public void A_text_with_a_term_is_translated_at_once_and_again_within_the_frame_of_a_language_change_and_not_otherwise()
    {
        var tongue = new Tongue();
        var host = new HeadlessHost(new GameServices { Localization = tongue });
        UiText start = null!, plain = null!;
        GameObject canvas = null!;
        host.World.RegisterScene("Test", s =>
        {
            canvas = s.Create("Canvas");
            canvas.AddComponent<UiCanvas>();
            var o = s.Create("Start", canvas.Transform);
            o.AddComponent<UiRect>();
            start = o.AddComponent(new UiText { Term = "Start" });
            var p = s.Create("Plain", canvas.Transform);
            p.AddComponent<UiRect>();
            plain = p.AddComponent(new UiText { Text = "as typed" });
        });
        host.World.LoadSceneNow("Test");
        Assert.Equal("En:Start", start.Text);
        host.Frames(3);
        int quiet = tongue.Translations;
        host.Frames(3);
        Assert.Equal(quiet, tongue.Translations);

        tongue.SetLanguage("Russian");
        host.Frames(1);
        Assert.Equal("Ru:Start", start.Text);
        Assert.Equal("as typed", plain.Text);
        start.Term = "Stop";
        Assert.Equal("Ru:Stop", start.Text);

        // Texts that left the scene, or lost their term, are no longer translated; many of them are let go.
        var gone = new List<UiText>();
        for (int i = 0; i < 100; i++)
        {
            var o = host.Scene.Create("T" + i, canvas.Transform);
            o.AddComponent<UiRect>();
            gone.Add(o.AddComponent(new UiText { Term = "Gone" }));
            host.Scene.Remove(o);
        }
        host.Frames(1);
        start.Term = null;
        start.Text = "kept";
        tongue.SetLanguage("German");
        int before = tongue.Translations;
        host.Frames(1);
        Assert.Equal("kept", start.Text);
        Assert.Equal(before, tongue.Translations);
        Assert.All(gone, t => Assert.Equal("Ru:Gone", t.Text));
    }

    [Fact]
    public void Canvases_are_drawn_by_their_sort_order_and_equal_orders_keep_the_order_of_the_tree()
    {
        var host = TestScenes.Host(s =>
        {
            foreach (var (name, order) in new[] { ("High", 2), ("Low", 0), ("MidA", 1), ("MidB", 1), ("Lowest", -1) })
            {
                var c = s.Create(name);
                c.AddComponent(new UiCanvas { SortOrder = order });
                var item = s.Create(name + " item", c.Transform);
                item.AddComponent<UiRect>();
                item.AddComponent<UiImage>();
            }
        });
        Assert.Equal(["Lowest item", "Low item", "MidA item", "MidB item", "High item"],
            host.World.Ui.DrawOrder().Select(o => o.Name));
        host.Scene.Find("High")!.GetComponent<UiCanvas>()!.SortOrder = -5;
        Assert.Equal("High item", host.World.Ui.DrawOrder()[0].Name);
    }
}
