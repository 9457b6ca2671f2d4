/*
 * Gives XML text directly to FAQManager and checks the reading, the subject filter, the word
 * search and the size limit. S_, Q_ and A_ elements carry subject, question and answer and belong
 * together by their order in the file. The questions are held in static state, so each test loads
 * its own text before it looks at them. LoadFromText returns whether the text was accepted, and a
 * refused text leaves the earlier questions in place.
 */
using Brennik.App.Browser;

namespace Brennik.App.Tests.Browser;

public class FAQManagerTests
{
    /// <summary>
    /// Holds the awkward cases on purpose: a question before any subject, an element with another
    /// prefix, markup inside a question, and the subject Water in two separate places.
    /// </summary>
    const string File = """
        <?xml version="1.0" encoding="utf-8"?>
        <language>
          <Default>
            <Q_00>before any subject: ignored</Q_00>
            <S_01>Water</S_01><Q_01>May I lead the <b>water</b> on?</Q_01><A_01>Yes, it flows on.</A_01>
            <S_02>Market</S_02><Q_02>Is the market full?</Q_02><A_02>Then sell next round.</A_02>
            <X_03>other element</X_03>
            <S_04>Water</S_04><Q_04>Does a dry mill grind?</Q_04><A_04>No.</A_04>
          </Default>
        </language>
        """;

    [Fact]
    public void Subjects_are_distinct_in_file_order_and_a_subject_lists_its_questions_in_order()
    {
        Assert.True(FAQManager.LoadFromText(File));
        Assert.Equal(new[] { "Water", "Market" }, FAQManager.GetSubList());
        // The inner bold tags are dropped from the first question, because the whole question is
        // wrapped in bold for display.
        Assert.Equal(new[]
        {
            "<b>May I lead the water on?</b> \n <i>Yes, it flows on.</i>",
            "<b>Does a dry mill grind?</b> \n <i>No.</i>",
        }, FAQManager.FilterFromSubject("Water"));
    }

    [Fact]
    public void Two_words_give_the_union_of_their_matches_each_once_first_word_first_in_any_case()
    {
        FAQManager.LoadFromText(File);
        // The double space must not yield an empty word, which would match everything. Market
        // matches one question and water two, so three are found, with the market one first.
        var found = FAQManager.SearchWords("MARKET  water");
        Assert.Equal(3, found.Count);
        Assert.StartsWith("<b>Is the market full?", found[0]);
        Assert.Equal(found.Distinct().Count(), found.Count);
        // Search words are taken literally; read as a regular expression, this one would match
        // every question.
        Assert.Empty(FAQManager.SearchWords("(.*)"));
    }

    /// <summary>
    /// The cases are an element left open, a document type that declares an entity, and plain text.
    /// The second is well formed, so it is the declaration that gets it refused.
    /// </summary>
    [Theory]
    [InlineData("<language><Default><S_01>a</S_01>")]
    [InlineData("<!DOCTYPE language [<!ENTITY x \"boom\">]><language><Default><S_01>&x;</S_01></Default></language>")]
    [InlineData("not xml at all")]
    public void A_malformed_or_hostile_file_is_refused_and_keeps_the_questions_read_before(string text)
    {
        FAQManager.LoadFromText(File);
        Assert.False(FAQManager.LoadFromText(text));
        Assert.Equal(new[] { "Water", "Market" }, FAQManager.GetSubList());
    }

    [Fact]
    public void At_most_100_questions_are_read()
    {
        var sb = new System.Text.StringBuilder("<language><Default>");
        // Builds 130 subjects, more than the limit; the load still succeeds and the surplus is
        // dropped.
        for (int i = 0; i < 130; i++) sb.Append("<S_").Append(i).Append(">s").Append(i).Append("</S_").Append(i).Append('>');
        Assert.True(FAQManager.LoadFromText(sb.Append("</Default></language>").ToString()));
        Assert.Equal(FAQManager.MaxQuestions, FAQManager.myFaqGroup.Length);
    }
}
