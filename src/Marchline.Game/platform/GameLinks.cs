using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The build's links: the game's store page, the privacy policy and the terms and conditions. They come from
/// the content file "Settings/links" (content/Settings/links.json), a JSON object with exactly these three
/// members, each an absolute http or https link; the host reads it at start-up into <see cref="Current"/>.
/// </summary>
public sealed class GameLinks
{
    public const string PATH = "Settings/links";
    public const string STORE_PAGE = "storePage";
    public const string PRIVACY_POLICY = "privacyPolicy";
    public const string TERMS_AND_CONDITIONS = "termsAndConditions";

    internal static readonly string[] Members = [STORE_PAGE, PRIVACY_POLICY, TERMS_AND_CONDITIONS];

    public GameLinks(string storePage, string privacyPolicy, string termsAndConditions)
    {
        StorePage = storePage ?? throw new ArgumentNullException(nameof(storePage));
        PrivacyPolicy = privacyPolicy ?? throw new ArgumentNullException(nameof(privacyPolicy));
        TermsAndConditions = termsAndConditions ?? throw new ArgumentNullException(nameof(termsAndConditions));
    }

    /// <summary>The game's page in the store, where players rate it.</summary>
    public string StorePage { get; }

    public string PrivacyPolicy { get; }

    public string TermsAndConditions { get; }

    /// <summary>The links in use; none (empty texts) until the host has read the build's file.</summary>
    public static GameLinks Current
    {
        get => GameContext.Current.Services.Links;
        set => GameContext.Current.Services.Links = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static string FileName => ConfigTables.FileName(PATH);

    /// <summary>Reads the links from the library; a missing or malformed file throws <see cref="ConfigException"/> naming it.</summary>
    public static GameLinks Load(ResourceLibrary resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        return Parse(FileName, resources.LoadText(PATH));
    }

    public static GameLinks Parse(string file, string? text)
    {
        using var doc = ConfigJson.Parse(file, text);
        var root = doc.RootElement;
        ConfigJson.RequireObject(file, root, "$");
        foreach (var member in root.EnumerateObject())
        {
            if (Array.IndexOf(Members, member.Name) < 0)
            {
                throw new ConfigException(file, ConfigJson.MemberPath("$", member.Name), $"unknown member \"{member.Name}\"");
            }
        }
        var links = new string[Members.Length];
        for (int i = 0; i < Members.Length; i++)
        {
            string path = ConfigJson.MemberPath("$", Members[i]);
            string link = ConfigJson.ReadString(file, ConfigJson.Member(file, root, "$", Members[i]), path);
            // the link is handed to the system's browser: only web links, and nothing a shell could read as more
            if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp)
                || link.Any(char.IsWhiteSpace))
            {
                throw new ConfigException(file, path, "expected an absolute http or https link");
            }
            links[i] = link;
        }
        return new GameLinks(links[0], links[1], links[2]);
    }
}
