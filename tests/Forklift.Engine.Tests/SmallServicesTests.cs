/*
 * Pins exact results: how outside text is escaped and cut for the log, how in-memory files hide
 * those on disk, which numbers a seed gives, and what a banner records. Each test builds its own
 * objects and shares no state with the others. Only the overlay test touches the disk, in a
 * temporary folder that it deletes even when a check fails.
 */
namespace Forklift.Engine.Tests;

/// <summary>The small services every game part leans on: log-safe texts, overlaid data files, seeded randomness, banners.</summary>
public sealed class SmallServicesTests
{
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("two\nlines\r\tand\0", "two\\u000Alines\\u000D\\u0009and\\u0000")]
    [InlineData(@"C:\levels", @"C:\\levels")]
    [InlineData("pair \uD83D\uDE00 kept", "pair \uD83D\uDE00 kept")]
    public void An_outside_text_becomes_one_log_line_that_says_exactly_what_was_there(string text, string logged) =>
        Assert.Equal(logged, LogText.Escape(text));

    [Fact]
    public void A_lone_half_of_a_surrogate_pair_is_written_as_its_code()
    {
        // Built in code: an attribute cannot carry a lone surrogate.
        Assert.Equal(@"lone \uDC00 half", LogText.Escape("lone " + '\uDC00' + " half"));
        // A high half at the very end has no next character to look at, so the search for its
        // partner must not run past the text.
        Assert.Equal(@"lone \uD83D", LogText.Escape("lone " + '\uD83D'));
        // Only a high half directly followed by a low one forms a pair: the first two are escaped,
        // and the third joins the low half and is kept.
        Assert.Equal(@"\uD83D\uD83D" + "\uD83D\uDE00", LogText.Escape("\uD83D\uD83D\uD83D\uDE00"));
    }

    [Fact]
    public void A_long_outside_text_is_cut_and_says_how_long_it_was()
    {
        // Exactly 200 characters still fit, with no cut and no note.
        Assert.Equal(new string('a', 200), LogText.Escape(new string('a', 200)));
        Assert.Equal(new string('a', 200) + "… (201 characters)", LogText.Escape(new string('a', 201)));
        // A pair that straddles the cut is kept whole rather than split into a lone half.
        var straddling = new string('a', 199) + "\uD83D\uDE00" + "b";
        // The length is 199 + 2 + 1 = 202, since the pair counts as two characters. A cut at 200
        // would fall between its halves, so 201 are kept and only the b is lost.
        Assert.Equal(new string('a', 199) + "\uD83D\uDE00… (202 characters)", LogText.Escape(straddling));
    }

    [Fact]
    public void An_overlay_shows_its_own_files_over_the_folders_and_keeps_its_writes_in_memory()
    {
        var dir = Directory.CreateTempSubdirectory("overlay");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Levels", "Deep"));
            File.WriteAllText(Path.Combine(dir.FullName, "Levels", "a.json"), "disk a");
            File.WriteAllText(Path.Combine(dir.FullName, "Levels", "b.json"), "disk b");
            var disk = new DiskDataFolder(dir.FullName);
            // b.json exists in both places and c.json only in memory. The last three must stay out
            // of the listing below: one lies a folder deeper, one has another extension and one is
            // in another folder.
            var overlay = new OverlayDataFolder(disk).With("Levels/b.json", "memory b").With("Levels/c.json", "memory c")
                .With("Levels/Deep/d.json", "too deep").With("Levels/e.txt", "other kind").With("Other/f.json", "elsewhere");

            Assert.Equal(disk.Root, overlay.Root);
            Assert.Equal("disk a", overlay.ReadText("Levels/a.json"));
            Assert.Equal("memory b", overlay.ReadText("Levels/b.json"));
            Assert.Equal("memory c"u8.ToArray(), overlay.ReadBytes("Levels/c.json"));
            Assert.Equal("disk a"u8.ToArray(), overlay.ReadBytes("Levels/a.json"));
            Assert.True(overlay.Exists("Levels/c.json"));
            Assert.True(overlay.Exists("Levels/a.json"));
            Assert.False(overlay.Exists("Levels/z.json"));
            // Disk and memory names are merged in order, b.json appears once, and the names come
            // without their folder. A trailing slash on the folder makes no difference.
            Assert.Equal(["a.json", "b.json", "c.json"], overlay.Files("Levels", ".json"));
            Assert.Equal(["a.json", "b.json", "c.json"], overlay.Files("Levels/", ".json"));

            overlay.WriteText("Levels/a.json", "written");
            Assert.Equal("written", overlay.ReadText("Levels/a.json"));
            // Read past the overlay, straight from the disk, to show that the write did not reach
            // the file.
            Assert.Equal("disk a", File.ReadAllText(Path.Combine(dir.FullName, "Levels", "a.json")));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Seeded_randomness_repeats_for_a_seed_stays_in_its_ranges_and_reaches_every_whole_number()
    {
        var a = new SeededRandom(7);
        var b = new SeededRandom(7);
        var other = new SeededRandom(8);
        var first = Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)).ToList();
        // The same numbers on every platform: a headless run repeats exactly.
        Assert.Equal([583, 255, 507, 445, 367, 156], first.Take(6));
        // A second generator with the same seed must give the whole list again, however far the
        // first has advanced.
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)));
        Assert.NotEqual(first, Enumerable.Range(0, 20).Select(_ => other.Range(0, 1000)));
        // Seed 0 would stay 0 for ever; it means the default seed.
        Assert.Equal(new SeededRandom().Range(0, 1000), new SeededRandom(0).Range(0, 1000));

        var r = new SeededRandom(3);
        var seen = new HashSet<int>();
        for (int i = 0; i < 300; i++)
        {
            // For whole numbers the upper bound is excluded, so the possible results are -2, -1,
            // 0, 1 and 2, and 300 draws must reach all five.
            int n = r.Range(-2, 3);
            Assert.InRange(n, -2, 2);
            seen.Add(n);
            float f = r.Range(1.5f, 2.5f);
            Assert.InRange(f, 1.5f, 2.5f);
        }
        Assert.Equal(5, seen.Count);
        // An empty or reversed range gives its lower bound and does not throw.
        Assert.Equal(4, r.Range(4, 4));
        Assert.Equal(4, r.Range(4, 1));
        var floats = Enumerable.Range(0, 200).Select(_ => r.Range(0f, 1f)).ToList();
        // Draws that kept to one part of the range would fail here. The seed is fixed, so the
        // outcome does not vary between runs.
        Assert.True(floats.Min() < 0.1f && floats.Max() > 0.9f);
    }

    [Fact]
    public void A_banner_without_a_network_records_its_requests_and_shows_nothing()
    {
        var ads = new NoAdvertising();
        var banner = ads.CreateBanner("unit", BannerSize.SmartBanner, AdPosition.Top);
        Assert.Same(banner, Assert.Single(ads.Banners));
        Assert.Equal(("unit", BannerSize.SmartBanner, AdPosition.Top), (banner.AdUnitId, banner.Size, banner.Position));
        banner.LoadAd(new AdRequest(TagForChildDirectedTreatment: true));
        // The request is compared by value with a new one. Loading only records it, so the banner
        // stays hidden until Show is called.
        Assert.Equal([new AdRequest(true)], banner.Requests);
        Assert.False(banner.IsVisible);
        banner.Show();
        Assert.True(banner.IsVisible);
        banner.Hide();
        Assert.False(banner.IsVisible);
        // Content is still empty after a load, a show and a hide: visibility is tracked although
        // there is nothing to display.
        Assert.Equal("", banner.Content);
    }
}
