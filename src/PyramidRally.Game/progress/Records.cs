namespace PyramidRally.Game;

/// <summary>One clothes skin of the catalogue.</summary>
public sealed class Clothes
{
    public int iId;
    public bool bUnlocked;
    public int iPrice;
    /// <summary>The item currently worn.</summary>
    public bool bDefault;
    public int iAdTotalTimes;
    public int iAdCurTimes;

    public Clothes() { }

    // The last two parameters come in the reverse order of the fields.
    public Clothes(int iId, bool bUnlocked, int iPrice, bool bDefault, int iAdCurTimes, int iAdTotalTimes)
    {
        this.iId = iId;
        this.bUnlocked = bUnlocked;
        this.iPrice = iPrice;
        this.bDefault = bDefault;
        this.iAdTotalTimes = iAdTotalTimes;
        this.iAdCurTimes = iAdCurTimes;
        PyramidRally.Engine.Debug.Log("iAdtotal = " + iAdTotalTimes.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}

/// <summary>One pompom style of the catalogue.</summary>
public sealed class Pompom
{
    public int iId;
    public bool bUnlocked;
    public int iPrice;
    public bool bDefault;
    public int iAdTotalTimes;
    public int iAdCurTimes;

    public Pompom() { }

    public Pompom(int iId, bool bUnlocked, int iPrice, bool bDefault, int iAdCurTimes, int iAdTotalTimes)
    {
        this.iId = iId;
        this.bUnlocked = bUnlocked;
        this.iPrice = iPrice;
        this.bDefault = bDefault;
        this.iAdTotalTimes = iAdTotalTimes;
        this.iAdCurTimes = iAdCurTimes;
    }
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

    public SignItem(int iDay, int iDiamond, bool bSigned)
    {
        this.iDay = iDay;
        this.iDiamond = iDiamond;
        this.bSigned = bSigned;
    }
}
