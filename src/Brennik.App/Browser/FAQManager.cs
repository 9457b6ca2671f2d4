using System.Xml;
using Brennik.Engine.Logging;

namespace Brennik.App.Browser;

/// <summary>
/// A game's questions, read from its "faq_LOCALE.xml": below the root "language", elements "Default"
/// whose children "S_…" start a question with its subject, "Q_…" set its question and "A_…" its answer.
/// At most 100 questions are read. The XML is read with DTDs refused and a size limit.
/// </summary>
public static class FAQManager
{
    public const int MaxQuestions = 100;
    public const int MaxChars = 512 * 1024;
    public const string EntryFormat = "<b>{0}</b> \n <i>{1}</i>";

    public sealed class faqGroup
    {
        public string subject = "";
        public string question = "";
        public string answer = "";
    }

    public static faqGroup[] myFaqGroup = Array.Empty<faqGroup>();
    public static List<string> mySubList = new();
    public static bool initialized;

    /// <summary>Parses <paramref name="xmlData"/>; false (and nothing changed) when it is too large or not well-formed.</summary>
    public static bool LoadFromText(string xmlData)
    {
        if (xmlData.Length > MaxChars)
        {
            Log.Error("FAQManager: file too large (" + xmlData.Length + " characters)");
            return false;
        }
        var read = new List<faqGroup>();
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, MaxCharactersInDocument = MaxChars, IgnoreComments = true };
            using var reader = XmlReader.Create(new StringReader(xmlData), settings);
            var doc = new XmlDocument { XmlResolver = null };
            doc.Load(reader);
            var root = doc.DocumentElement;
            if (root == null || root.Name != "language") throw new XmlException("the root is not <language>");
            foreach (XmlNode node in root.ChildNodes)
            {
                if (node is not XmlElement { Name: "Default" } group) continue;
                foreach (XmlNode child in group.ChildNodes)
                {
                    if (child is not XmlElement e || e.Name.Length < 2) continue;
                    string prefix = e.Name[..2];
                    if (prefix == "S_")
                    {
                        if (read.Count < MaxQuestions) read.Add(new faqGroup { subject = e.InnerText });
                        else break;
                    }
                    else if (prefix == "Q_" && read.Count > 0) read[^1].question = e.InnerText;
                    else if (prefix == "A_" && read.Count > 0) read[^1].answer = e.InnerText;
                }
            }
        }
        catch (XmlException ex)
        {
            Log.Error("FAQManager: not a readable FAQ file: " + ex.Message);
            return false;
        }
        Log.Info("cnt: " + (read.Count - 1));
        myFaqGroup = read.ToArray();
        FilterSubjects();
        initialized = true;
        return true;
    }

    public static List<string> GetSubList() => mySubList;

    public static void FilterSubjects()
    {
        mySubList = new List<string>();
        foreach (var q in myFaqGroup)
            if (!mySubList.Contains(q.subject)) mySubList.Add(q.subject);
    }

    static string Entry(faqGroup q) => string.Format(System.Globalization.CultureInfo.InvariantCulture, EntryFormat, q.question, q.answer);

    /// <summary>Every question whose subject, question or answer contains the text, in any letter case; a plain substring test.</summary>
    public static List<string> GetSearchList(string _search)
    {
        var result = new List<string>();
        foreach (var q in myFaqGroup)
            if (q.subject.Contains(_search, StringComparison.OrdinalIgnoreCase) || q.question.Contains(_search, StringComparison.OrdinalIgnoreCase)
                || q.answer.Contains(_search, StringComparison.OrdinalIgnoreCase))
                result.Add(Entry(q));
        return result;
    }

    /// <summary>The union of every word's matches, each entry once, the first word's first.</summary>
    public static List<string> SearchWords(string text)
    {
        var result = new List<string>();
        foreach (var word in text.Split(' '))
        {
            if (word.Length == 0) continue;
            foreach (var entry in GetSearchList(word))
                if (!result.Contains(entry)) result.Add(entry);
        }
        return result;
    }

    public static List<string> FilterFromSubject(string search)
    {
        var result = new List<string>();
        foreach (var q in myFaqGroup)
            if (q.subject == search) result.Add(Entry(q));
        return result;
    }

    public static List<string> GetQAList(string search) => FilterFromSubject(search);

    internal static void ResetStatics()
    {
        myFaqGroup = Array.Empty<faqGroup>();
        mySubList = new List<string>();
        initialized = false;
    }
}
