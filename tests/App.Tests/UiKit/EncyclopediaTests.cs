/*
 * Checks how the glossary is loaded, looked up and worked into text as link markup. The tests up
 * to the last write a glossary into a temporary content folder through GlossaryFile, whose
 * constructor points Resources.Root there and, unless told not to, calls Encyclopedia.Load. The
 * content root and the loaded glossary are static state, so each GlossaryFile must be disposed to
 * put the previous root back. Expected texts are put together with GlossaryFile.Link, which keeps
 * the markup format in one place.
 */
using Kagemi.Engine;
using static KagemiApp.Tests.UiKit.GlossaryFile;

namespace KagemiApp.Tests.UiKit;

public class EncyclopediaTests
{
    [Fact]
    public void Load_reads_every_article_in_file_order_and_replaces_the_previous_glossary_whole()
    {
        const string json = """
            {"masterData": [
              {"keyword": "刃文", "term": "刃文", "overview": "焼き入れで生まれる模様", "explanation": "長い説明"},
              {"keyword": "銘", "term": "銘"},
              {"keyword": "刃文", "term": "二つ目", "overview": "後の記事"}
            ]}
            """;
        using var file = new GlossaryFile(json);
        var first = Encyclopedia.Instance;

        var hamon = Encyclopedia.Find("刃文");
        Assert.NotNull(hamon);
        Assert.Equal(("刃文", "刃文", "焼き入れで生まれる模様", "長い説明"), (hamon.Keyword, hamon.Term, hamon.Overview, hamon.Explanation));
        // Both 刃文 articles stay in the list, while Find returned the first of them: its overview
        // was the one about hardening, not 後の記事.
        Assert.Equal(["刃文", "銘", "刃文"], first!.masterData.Select(a => a.Keyword));
        Assert.Null(Encyclopedia.Find("銘")!.Overview);
        Assert.Null(Encyclopedia.Find("反り"));
        // 刃 only begins a keyword; Find matches whole keywords.
        Assert.Null(Encyclopedia.Find("刃"));

        // The new file leaves out 刃文, so an article surviving from the first load would be caught
        // below.
        File.WriteAllText(Path.Combine(file.Root, "i18n", "ja", "encyclopedia.json"), """{"masterData": [{"keyword": "反り", "term": "反り"}]}""");
        // Moving the content folder away and back makes it forget the file it had read.
        Resources.Root = Path.GetTempPath();
        Resources.Root = file.Root;
        Encyclopedia.Load();
        Assert.NotSame(first, Encyclopedia.Instance);
        Assert.Null(Encyclopedia.Find("刃文"));
        Assert.NotNull(Encyclopedia.Find("反り"));
    }

    /// <summary>
    /// The first text is cut off before its array and outer object close; the second parses, but
    /// has an object where the array of articles belongs. Both must end in the same
    /// FormatException.
    /// </summary>
    [Theory]
    [InlineData("""{"masterData": [{"keyword": "刃文"}""")]
    [InlineData("""{"masterData": {"keyword": "刃文"}}""")]
    public void A_broken_glossary_file_is_refused_with_its_name(string json)
    {
        // Loading is held back so that the exception comes from the call inside Assert.Throws and
        // not from the constructor.
        using var file = new GlossaryFile(json, load: false);
        var e = Assert.Throws<FormatException>(Encyclopedia.Load);
        Assert.Contains("i18n/ja/encyclopedia.json", e.Message);
    }

    [Fact]
    public void A_missing_glossary_file_names_the_folder_it_was_looked_for_in()
    {
        using var file = new GlossaryFile("{}", load: false);
        // The constructor writes the file whatever its arguments, so it has to be deleted to go
        // missing.
        File.Delete(Path.Combine(file.Root, "i18n", "ja", "encyclopedia.json"));
        var e = Assert.Throws<FileNotFoundException>(Encyclopedia.Load);
        Assert.Contains(file.Root, e.Message);
    }

    /// <summary>
    /// The last text holds both keywords with a space inside each, so matching must not skip over
    /// blanks.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("この刀は備前の作で、地沸がよく付いています。")]
    [InlineData("刃 文と反 り")]
    public void A_text_without_any_keyword_comes_back_unchanged(string text)
    {
        using var file = new GlossaryFile(("刃文", "刃文"), ("反り", "反り"));
        Assert.Equal(text, Encyclopedia.Build(text));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_longer_keyword_stays_one_link_whichever_of_two_overlapping_keywords_comes_first(bool longerFirst)
    {
        (string, string) shortWord = ("反り", "反り"), longWord = ("腰反り", "腰反り（こしぞり）");
        // 反り is the end of 腰反り. If keywords were simply replaced in file order, the short one
        // coming first would break up the long one, so both orders are tried.
        using var file = longerFirst ? new GlossaryFile(longWord, shortWord) : new GlossaryFile(shortWord, longWord);

        Assert.Equal(
            Link("腰反り", "腰反り（こしぞり）") + "の太刀は" + Link("反り", "反り") + "が深く、" + Link("腰反り", "腰反り（こしぞり）") + "です。",
            Encyclopedia.Build("腰反りの太刀は反りが深く、腰反りです。"));
    }

    /// <summary>
    /// In 切先反り the two keywords both claim 先: 切先 has two characters and 先反り three, so 切 is left
    /// over as plain text. In 地鉄色 both claim 鉄 with two characters each; 地鉄 starts first and 色 is
    /// left over.
    /// </summary>
    [Theory]
    [InlineData("切先反り", "切", "先反り", "")]     // 先反り is longer than 切先
    [InlineData("地鉄色", "", "地鉄", "色")]         // equal lengths: the earlier place wins
    public void Where_two_keywords_share_characters_the_longer_then_the_earlier_takes_them(string text, string before, string word, string after)
    {
        using var file = new GlossaryFile(("切先", "切先"), ("先反り", "先反り"), ("地鉄", "地鉄"), ("鉄色", "鉄色"));
        Assert.Equal(before + Link(word, word) + after, Encyclopedia.Build(text));
    }

    /// <summary>
    /// The LINK and NoParse rows hold that tag names match whatever their case, and that a b tag
    /// inside such a section does not open it to the search again.
    /// </summary>
    [Theory]
    [InlineData("<b>刃文</b>を見る", "<b>" + "{刃文}" + "</b>を見る")]
    [InlineData("<size=120%>刃文</size>", "<size=120%>" + "{刃文}" + "</size>")]                // "size" sits in a tag
    [InlineData("<link=https://museum.example/>刃文の頁</link>と刃文", "<link=https://museum.example/>刃文の頁</link>と" + "{刃文}")]
    [InlineData("<LINK=\"a\"><b>刃文</b></LINK>刃文", "<LINK=\"a\"><b>刃文</b></LINK>" + "{刃文}")]
    [InlineData("a < b 刃文 <", "a < b " + "{刃文}" + " <")]                                 // a comparison is no tag
    [InlineData("刃<b>文</b>", "刃<b>文</b>")]                                               // split by a tag
    [InlineData("<noparse>刃文</noparse>と刃文", "<noparse>刃文</noparse>と" + "{刃文}")]         // shown as written
    [InlineData("<NoParse>刃文<b>size</NOPARSE>size", "<NoParse>刃文<b>size</NOPARSE>" + "{size}")]
    [InlineData("<noparse>刃文と<b>刃文", "<noparse>刃文と<b>刃文")]                                 // literal to the end
    public void Only_visible_text_outside_links_is_searched(string text, string expected)
    {
        using var file = new GlossaryFile(("刃文", "刃文"), ("size", "寸法"));
        // Attribute arguments must be constants, so the rows carry placeholders in braces that are
        // exchanged for the real link markup here.
        Assert.Equal(expected.Replace("{刃文}", Link("刃文", "刃文")).Replace("{size}", Link("size", "寸法")), Encyclopedia.Build(text));
    }

    [Fact]
    public void Built_text_is_left_as_it_is_by_a_second_build()
    {
        // The term of 地鉄 itself contains 鎬 and 地鉄. Searching inserted terms again, in the same
        // build or a second one, would put links inside links.
        using var file = new GlossaryFile(("鎬", "鎬"), ("鎬造り", "鎬造り"), ("地鉄", "鎬地の地鉄"));
        var once = Encyclopedia.Build("鎬造りの刀は鎬が高く、地鉄が美しい。");

        Assert.Equal(Link("鎬造り", "鎬造り") + "の刀は" + Link("鎬", "鎬") + "が高く、" + Link("地鉄", "鎬地の地鉄") + "が美しい。", once);
        Assert.Equal(once, Encyclopedia.Build(once));
    }

    [Fact]
    public void Articles_whose_keyword_is_empty_or_would_break_the_markup_are_passed_over()
    {
        const string json = """
            {"masterData": [
              {"keyword": "", "term": "空"},
              {"term": "なし"},
              {"keyword": "a>b", "term": "x"},
              {"keyword": "銘", "term": "銘"}
            ]}
            """;
        using var file = new GlossaryFile(json);
        // An empty keyword would match at every position, and the bracket in a>b would end the
        // link tag early. That text therefore stays plain although an article has it, and the
        // valid article after the bad ones is still linked.
        Assert.Equal("a>bの" + Link("銘", "銘"), Encyclopedia.Build("a>bの銘"));
    }

    [Fact]
    public void The_shipped_glossary_has_forty_sword_terms_each_linked_whole()
    {
        // No GlossaryFile is used here, so Load reads the app's own content; the locale is set
        // first because the glossary is read for the current one.
        AppBootstrap.Configure();
        i18n.SetLocale(i18n.Locale.JA);
        Encyclopedia.Load();
        var articles = Encyclopedia.Instance!.masterData;

        Assert.True(articles.Length >= 40, $"the glossary has {articles.Length} articles");
        foreach (var word in new[] { "刃文", "地鉄", "鎬", "反り", "切先", "茎", "銘", "沸", "匂", "映り", "帽子", "樋" })
            Assert.NotNull(Encyclopedia.Find(word));
        // Find returns the first article for a keyword, so a second one with the same keyword
        // could not be reached through it.
        Assert.Equal(articles.Length, articles.Select(a => a.Keyword).Distinct().Count());
        var wrong = new List<string>();
        foreach (var a in articles)
        {
            if (new[] { a.Keyword, a.Term, a.Overview, a.Explanation }.Any(string.IsNullOrWhiteSpace)) wrong.Add($"{a.Keyword}: a member is empty");
            else if (a.Overview!.Length >= a.Explanation!.Length) wrong.Add($"{a.Keyword}: the overview is not shorter than the explanation");
            // A shorter keyword inside this one (反り in 腰反り) must not break it up.
            if (Encyclopedia.Build(a.Keyword!) != Link(a.Keyword!, a.Term!)) wrong.Add($"{a.Keyword}: built as {Encyclopedia.Build(a.Keyword!)}");
        }
        Assert.Empty(wrong);
    }
}
