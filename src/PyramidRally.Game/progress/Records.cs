namespace PyramidRally.Game;

/// <summary>An entry of the clothes or pompom catalogue: its id, ownership, price, worn mark and video counts.</summary>
public abstract class CatalogueItem
{
    public int iId;
    public bool bUnlocked;
    public int iPrice;
    /// <summary>The item currently worn.</summary>
    public bool bDefault;
    public int iAdTotalTimes;
    public int iAdCurTimes;

    protected CatalogueItem() { }

    // The last two parameters come in the reverse order of the fields.
    protected CatalogueItem(int iId, bool bUnlocked, int iPrice, bool bDefault, int iAdCurTimes, int iAdTotalTimes)
    {
        this.iId = iId;
        this.bUnlocked = bUnlocked;
        this.iPrice = iPrice;
        this.bDefault = bDefault;
        this.iAdTotalTimes = iAdTotalTimes;
        this.iAdCurTimes = iAdCurTimes;
    }
}

/// <summary>One clothes skin of the catalogue.</summary>
public sealed class Clothes : CatalogueItem
{
    public Clothes() { }

    public Clothes(int iId, bool bUnlocked, int iPrice, bool bDefault, int iAdCurTimes, int iAdTotalTimes)
        : base(iId, bUnlocked, iPrice, bDefault, iAdCurTimes, iAdTotalTimes) =>
        PyramidRally.Engine.Debug.Log("iAdtotal = " + iAdTotalTimes.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

/// <summary>One pompom style of the catalogue.</summary>
public sealed class Pompom : CatalogueItem
{
    public Pompom() { }

    public Pompom(int iId, bool bUnlocked, int iPrice, bool bDefault, int iAdCurTimes, int iAdTotalTimes)
        : base(iId, bUnlocked, iPrice, bDefault, iAdCurTimes, iAdTotalTimes) { }
}

/// <summary>One arena of the catalogue.</summary>
public sealed class Level
{
    public int iId;
    public bool bUnlocked;
    public long lPrice;

    public Level() { }

    public Level(int iId, bool bUnlocked, long lPrice)
    {
        this.iId = iId;
        this.bUnlocked = bUnlocked;
        this.lPrice = lPrice;
    }
}

/// <summary>One day of the sign-in calendar.</summary>
public sealed class SignItem
{
    public int iDay;
    public int iDiamond;
    public bool bSigned;

    public SignItem() { }

    public SignItem(int iDay, int iDiamond)
        : this(iDay, iDiamond, false) { }

    public SignItem(int iDay, int iDiamond, bool bSigned)
    {
        this.iDay = iDay;
        this.iDiamond = iDiamond;
        this.bSigned = bSigned;
    }
}
