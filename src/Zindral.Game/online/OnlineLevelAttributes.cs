/*
 * Carries one level of a catalog search result from the query to the screen: OnlineLevelsMenu
 * keeps the found entries in a list, copies their fields into the OnlineLevelTab rows of the
 * current page, and drops an entry by its idLevel.
 */
namespace Zindral.Game.Online;

/// <summary>One row of a catalog level list.</summary>
public sealed class OnlineLevelAttributes
{
    public string name = "";
    public string author = "";
    public float rating;
    public string path = "";
    public int cntScore;
    public int idLevel;
    public int creatorId;

    public OnlineLevelAttributes() { }

    public OnlineLevelAttributes(string name, string author, float rating, string path, int cntScore, int idLevel, int creatorId)
    {
        this.name = name;
        this.author = author;
        this.rating = rating;
        this.path = path;
        this.cntScore = cntScore;
        this.idLevel = idLevel;
        this.creatorId = creatorId;
    }

    public override string ToString() => $"{idLevel} {name} by {author} ({creatorId}) {rating}x{cntScore} {path}";
}
