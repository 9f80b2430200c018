/*
 * Turns the sprites of an atlas into emojis and finds their sequences in label text. UseAtlas
 * stores the atlas, LoadEmojis builds one EmojiVO per sprite, and the atlas's onChange event runs
 * LoadEmojis again. MatchEmoji answers from a cache that CheckEmojiMatches fills for one text at a
 * time, keyed by start index. The regex, the cache and the last text all derive from the emoji
 * list, so a change to that list must drop them.
 */
using System.Text;
using System.Text.RegularExpressions;
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Widgets;

/// <summary>
/// The process-wide emoji provider: every sprite of the emoji atlas ("Emoji/Emoji") prints for the text
/// "[#" + sprite name + "]".
/// </summary>
public sealed class DefaultEmojiProvider : EmojiProvider
{
    private static DefaultEmojiProvider? shared;

    public string mAtlasPath;
    public UIAtlas? mAtlas;
    public List<EmojiVO> mEmojis = [];
    public Dictionary<int, EmojiVO> mEmojiMatchCache = [];
    public string? mLastMatchText;

    private Regex? pattern;
    private readonly Action reload;

    /// <summary>
    /// Dropping the instance on an engine reset makes the next read of instance build a new
    /// provider and load the atlas again.
    /// </summary>
    static DefaultEmojiProvider() => EngineState.OnReset(static () => shared = null);

    private DefaultEmojiProvider()
    {
        // Must be set before UseAtlas runs, which subscribes this delegate to the atlas.
        reload = LoadEmojis;
        mAtlasPath = "Emoji/Emoji";
        var loaded = Resources.Load<SceneObject>(mAtlasPath);
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "读取Emoji路径：{0} 结果:{1}", mAtlasPath, loaded));
        if (loaded is not null && loaded)
        {
            UseAtlas(loaded.GetComponent<UIAtlas>());
        }
    }

    public static DefaultEmojiProvider instance => shared ??= new DefaultEmojiProvider();

    public override Texture? mainTexture => mAtlas is { } a && a ? a.texture : null;

    public override UIAtlas? atlas => mAtlas;

    /// <summary>Takes the emojis from <paramref name="atlas"/> (and again whenever it changes).</summary>
    public void UseAtlas(UIAtlas? atlas)
    {
        // Unsubscribes from the old atlas before the field is overwritten; otherwise its changes
        // would still trigger reloads here.
        if (mAtlas is not null)
        {
            mAtlas.onChange -= reload;
        }
        mAtlas = atlas;
        // A new list, not Clear, so a list handed out earlier by GetAllEmojis keeps its contents
        // when the atlas is swapped.
        mEmojis = [];
        mEmojiMatchCache = [];
        mLastMatchText = null;
        if (atlas is not null)
        {
            LoadEmojis();
            atlas.onChange += reload;
        }
    }

    public override List<EmojiVO> GetAllEmojis() => mEmojis;

    public override bool HasEmojis(string text) => mEmojis.Count > 0;

    public override UITextSymbol? MatchEmoji(string text, int offset, int length)
    {
        if (string.IsNullOrEmpty(text) || length <= 0)
        {
            return null;
        }
        // Asking about the same text at many offsets scans it once; a different text replaces the
        // whole cache.
        if (!string.Equals(text, mLastMatchText, StringComparison.Ordinal))
        {
            mLastMatchText = text;
            CheckEmojiMatches(text);
        }
        // With a sprite "a", the text "hi [#a]" has its entry at offset 3; offset 4 finds nothing.
        // A symbol longer than the allowed length is no match.
        if (mEmojiMatchCache.TryGetValue(offset, out var vo) && vo.symbol.length <= length)
        {
            return vo.symbol.Validate(mAtlas) ? vo.symbol : null;
        }
        return null;
    }

    /// <summary>Maps the start index of every emoji sequence in <paramref name="text"/> to its emoji.</summary>
    public void CheckEmojiMatches(string text)
    {
        mEmojiMatchCache.Clear();
        if (mEmojis.Count == 0)
        {
            return;
        }
        // Reached with at least one emoji, so the pattern is not empty; an empty one would match
        // at every position.
        pattern ??= BuildPattern();
        foreach (Match m in pattern.Matches(text))
        {
            foreach (var vo in mEmojis)
            {
                // The regex tells which text matched, not which emoji, so the list is searched;
                // the first of equal sequences wins.
                if (string.Equals(vo.symbol.sequence, m.Value, StringComparison.Ordinal))
                {
                    mEmojiMatchCache[m.Index] = vo;
                    break;
                }
            }
        }
    }

    private void LoadEmojis()
    {
        // CheckEmojiMatches rebuilds the regex from the new list when it next needs it.
        pattern = null;
        if (mAtlas is null || !mAtlas || mAtlas.spriteList.Count == 0)
        {
            return;
        }
        mEmojis.Clear();
        foreach (var sprite in mAtlas.spriteList)
        {
            mEmojis.Add(new EmojiVO(new UITextSymbol("[#" + sprite.name + "]", sprite.name)));
        }
        // Forces a rescan even for an unchanged text, as its cached entries point to the replaced
        // emojis.
        mLastMatchText = null;
    }

    /// <summary>
    /// Joins the escaped sequences as alternatives: sprites "a" and "b" give (\[\#a])|(\[\#b]).
    /// Without escaping, the bracket would open a character class.
    /// </summary>
    private Regex BuildPattern()
    {
        var sb = new StringBuilder();
        foreach (var vo in mEmojis)
        {
            if (sb.Length > 0)
            {
                sb.Append('|');
            }
            sb.Append('(').Append(Regex.Escape(vo.symbol.sequence)).Append(')');
        }
        return new Regex(sb.ToString(), RegexOptions.CultureInvariant);
    }
}
