using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Tweens;

/// <summary>A cell named by a tutorial script, with the swap direction it allows and whether it takes part in the shown match.</summary>
public class RowColInfo
{
    public int row;
    public int col;
    public MatchDirectionAllowed directionAllowed;
    public bool shouldMatch;

    public RowColInfo() { }
    public RowColInfo(int row, int col, MatchDirectionAllowed direction, bool shouldMatch)
    {
        this.row = row; this.col = col; directionAllowed = direction; this.shouldMatch = shouldMatch;
    }
}

public enum DialogPos { BottomLeft = 0, BottomRight = 1, TopLeft = 2, TopRight = 3 }

public enum ZizaPose { Explaining = 0, GoodLuck = 1 }

public class DialogData
{
    public string text = "";
    public DialogPos pos;
    public ZizaPose zizaPose;
    public Vector2 position;
    public Vector2 size;
}
