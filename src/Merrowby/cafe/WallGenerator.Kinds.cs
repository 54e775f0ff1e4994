/*
 * Lays the pieces of the different wall kinds: LayWall builds papered walls with corners and caps,
 * LayBorder a border strip, LayBase the mid-wall paper, and LayRun the kinds that are a plain row.
 * They step size times along the wall, work out a position and pass it with a template to Put,
 * whose result can be null. Draw order comes either from a piece's height or from orderInLayer.
 * LayWall also fills sprRenderersList and, for sloped walls, colliderPoints.
 */
using System.Numerics;
using Merrowby.Platform.Host;

public partial class WallGenerator
{
    /// <summary>
    /// Orders a corner piece by its height where the wall sorts by position, otherwise by the fixed
    /// number passed in. Null is skipped, so callers can hand over Put's result directly.
    /// </summary>
    void Star(TileFields? t, int order)
    {
        if (t == null) return;
        t.sprRenderer!.sortingOrder = calculateSortingOrder || wallType == WallType.WallLow
            ? SortingOrderCalculator.GetSortingOrder(t.Position.Y)
            : order;
    }

    void LayWall()
    {
        // The substitutions stay in the fields: later layings and sprite swaps use them.
        if (wallDirection == WallDirection.Straight && wallPaperTileStraight != null) wallPaperTile = wallPaperTileStraight;
        // Comes after the choice for straight walls, so a low straight wall ends up with the low
        // tile if there is one. The locals below are read only after both substitutions.
        if (wallType == WallType.WallLow)
        {
            if (wallPaperTileLow != null) wallPaperTile = wallPaperTileLow;
            if (wallCornerPaperTileLow != null) wallCornerPaperTile = wallCornerPaperTileLow;
        }
        var paper = wallPaperTile; var corner = wallCornerPaperTile; var capCorner = topWallCornerTile; var cap = topWallTile;
        // The trimmed width is the step of a straight wall, so its neighbours overlap by 0.1. The
        // trimmed height puts the caps 0.06 lower than the full paper height.
        float pw = Size(paper).X - 0.1f, ph = Size(paper).Y - 0.06f;
        float cw = Size(corner).X, ch = Size(corner).Y;
        float tw = Size(capCorner).X, th = Size(capCorner).Y;
        int o = orderInLayer;
        // The same condition as in Star, so papers and corners of one wall are ordered by the same
        // rule.
        bool sorts = calculateSortingOrder || wallType == WallType.WallLow;

        // Without a start corner an Up wall still gets one corner piece here, and without an end
        // corner a Down wall gets one after the loop. Both close the lower end of the slope.
        if (startCorner)
        {
            if (Down)
            {
                Star(Put(corner, x0 - pw, y0 + H / 2, true, 0.8f, o + 1), o + 1);
                Star(Put(capCorner, x0 - pw + cw, y0 + ph + th / 2, false, -1, o + 3), o + 3);
            }
            else
            {
                Star(Put(corner, x0 - cw, y0 - th / 2, false, -1, o + 1), o + 1);
                Star(Put(corner, x0 - cw, y0 - th / 2, true, 0.85f, o + 1), o + 1);
                Star(Put(capCorner, x0 - cw + tw / 2, y0 - th / 2 + ch, false, -1, o + 2), o + 2);
            }
        }
        else if (wallDirection == WallDirection.Up) Star(Put(corner, x0, y0, true, 0.8f, o), o);

        // Position of the last piece, needed for the end corner. It begins at the start, so a size
        // of 0 still leaves a defined place.
        float xl = x0, yl = y0;
        for (int k = 0; k < size; k++)
        {
            TileFields? piece, top = null;
            float px, py;
            switch (wallDirection)
            {
                case WallDirection.Down:
                    // A sloped wall moves W / 2 across and H / 2 vertically per piece: k = 2 lands
                    // at x0 + W and y0 - H.
                    px = x0 + k * W / 2; py = y0 - k * H / 2;
                    piece = Put(paper, px, py, true, 0.8f, o);
                    top = Put(cap, px - W / 2, py + ph, true, -1, o, listed: false);
                    break;
                case WallDirection.Up:
                    px = x0 + k * W / 2; py = y0 + k * H / 2;
                    piece = Put(paper, px, py, false, -1, o);
                    top = Put(cap, px + W / 2, py + ph, false, -1, o, listed: false);
                    break;
                default:
                    px = x0 + k * pw; py = y0;
                    piece = Put(paper, px, py, false, -1, o);
                    break;
            }
            // Recorded before the null check, so a missing piece does not pull the end corner
            // back.
            xl = px; yl = py;
            if (piece == null) continue;
            if (sorts)
            {
                // Order and ground segment both use the height H / 4 above the piece's start, so
                // that they agree.
                piece.sprRenderer!.sortingOrder = SortingOrderCalculator.GetSortingOrder(py + H / 4);
                piece.GenerateSpriteFloor(H / 4);
                if (top != null)
                {
                    // The cap takes its paper's order, as its own higher position would sort it
                    // differently.
                    top.sprRenderer!.sortingOrder = piece.sprRenderer.sortingOrder;
                    top.GenerateSpriteFloor(0);
                }
            }
            // Swapped in after GenerateSpriteFloor, so the segment width was measured from the
            // sprite the piece was laid with.
            if (wallSprite != null) piece.sprRenderer!.sprite = wallSprite;
            sprRenderersList.Add(piece.sprRenderer!);
            // Straight walls leave colliderPoints as they are; only sloped ones go on to set it.
            if (wallDirection == WallDirection.Straight) continue;
            if (k == 0)
            {
                // The points go round the outline: 0 top and 3 bottom at the left end, 1 top and 2
                // bottom at the right end. A Down piece reaches left from its x, to x0 - pw, while
                // an Up piece reaches right, to px + pw.
                if (Down) { colliderPoints[0] = new(x0 - pw, y0 + ph, 0); colliderPoints[3] = new(x0 - pw, y0 + H / 2, 0); }
                else { colliderPoints[0] = new(x0, y0 + ph - H / 2, 0); colliderPoints[3] = new(x0, y0, 0); }
            }
            // Not an else, because in a wall of size 1 the same piece sets all four points.
            if (k == size - 1)
            {
                if (Down) { colliderPoints[1] = new(px, py + ph - H / 2, 0); colliderPoints[2] = new(px, py, 0); }
                else { colliderPoints[1] = new(px + pw, py + ph, 0); colliderPoints[2] = new(px + pw, py + H / 2, 0); }
            }
        }

        if (endCorner)
        {
            if (Down)
            {
                float yc = yl - th / 2;
                Star(Put(corner, xl + cw, yc, true, 0.65f, o + 1), o + 1);
                Star(Put(corner, xl + cw, yc, false, 0.65f, o + 1), o + 1);
                var t = Put(capCorner, xl + cw + tw / 2, yc + ch, false, -1, o + 2);
                // A half turn about the x axis flips the cap upside down. The rotation needs its
                // own null check, since only Star accepts null.
                if (t != null) t.transform.localEulerAngles = new Vector3(180, 0, 0);
                Star(t, o + 2);
            }
            else
            {
                float yc = yl + H / 2;
                Star(Put(corner, xl + W / 2, yc, false, -1, o + 1), o + 1);
                Star(Put(capCorner, xl + W / 2 + tw / 2, yc + ch, false, -1, o + 1), o + 1);
            }
        }
        else if (wallDirection == WallDirection.Down) Star(Put(corner, xl, yl, false, -1, o + 1), o + 1);
    }

    void LayBorder()
    {
        var up = Size(borderUpTile); var corner = Size(borderCornerTile);
        float uw = up.X, uh = up.Y, cw = corner.X, ch = corner.Y;
        // Here o is a height, not a draw order as in LayWall and LayBase. The half sizes lead from
        // the start point to the piece's middle, and t is how much taller the strip is than the
        // corner.
        float r = uw / 2, hc = cw / 2, t = uh - ch, o = y0 + uh / 2;
        // An Up strip starts half a corner width further left than a Down strip. The corners are
        // then shifted vertically by half the height difference plus the slope over half a corner:
        // with uh = 1, ch = 0.6, cw = 0.2 and Tan30 near 0.577 that is 0.2 + 0.058 = 0.258.
        float xs = Down ? x0 + r : x0 + r - hc;
        if (startCorner)
            SelfSort(Put(borderCornerTile, xs - r, Down ? o + t / 2 + hc * Tan30 : o - t / 2 - hc * Tan30, false, -1, orderInLayer));
        float xl = xs, yl = o;
        for (int k = 0; k < size; k++)
        {
            xl = xs + k * W / 2; yl = Down ? o - k * H / 2 : o + k * H / 2;
            SelfSort(Put(Down ? borderDownTile : borderUpTile, xl, yl, false, -1, orderInLayer));
        }
        if (endCorner)
            SelfSort(Put(borderCornerTile, xl + r, Down ? yl - t / 2 - hc * Tan30 : yl + t / 2 + hc * Tan30, false, -1, orderInLayer));
    }

    void LayBase()
    {
        var m = Size(midWallPaperTile); var mc = Size(midWallCornerPaperTile);
        // th is taken from the top corner although no cap is laid here; it gives the corners the
        // same vertical offset as in LayWall.
        float mw = m.X - 0.1f, mh = m.Y, mcw = mc.X, mch = mc.Y, th = Size(topWallCornerTile).Y;
        int o = orderInLayer;
        if (startCorner)
        {
            if (Down) Put(midWallCornerPaperTile, x0 - mw, (mh - 0.06f) / 2 + y0 - mch / 2, true, 0.8f, o);
            else Put(midWallCornerPaperTile, x0 - mcw, y0 - th / 2, false, -1, o);
        }
        float xl = x0, yl = y0;
        for (int k = 0; k < size; k++)
        {
            xl = x0 + k * W / 2; yl = Down ? y0 - k * H / 2 : y0 + k * H / 2;
            // Order stays at orderInLayer, without sorting by height, and Put's result is not
            // used, so a null needs no check.
            Put(midWallPaperTile, xl, yl, Down, Down ? 0.8f : -1, o);
        }
        if (endCorner)
        {
            if (Down) Put(midWallCornerPaperTile, xl + mcw, yl - th / 2, true, 0.8f, o + 1);
            else Put(midWallCornerPaperTile, xl + mw, yl + H / 2, false, -1, o + 1);
        }
    }

    /// <summary>Kinds laid as a plain run of pieces without corners.</summary>
    void LayRun()
    {
        // Turns the shared formulas up or down. A kind without a case in the switch lays nothing.
        float sign = Down ? -1 : 1;
        for (int k = 0; k < size; k++)
        {
            TileFields? t;
            switch (wallType)
            {
                case WallType.Limit:
                {
                    var l = Size(floorLimitTile);
                    Put(floorLimitTile, x0 + l.X / 2 + k * W / 2, y0 + l.Y / 2 + sign * k * H / 2, !Down, -1, orderInLayer);
                    break;
                }
                case WallType.SideWalkGap:
                {
                    float gh = Size(sidewalkGapTile).Y;
                    // Steps by a whole W and H, not by halves. The lower piece gets the higher
                    // order: from orderInLayer 5, three pieces get 5, 6, 7 going down and 5, 4, 3
                    // going up.
                    Put(sidewalkGapTile, x0 + k * W, y0 + H / 2 - gh + sign * k * H, !Down, -1, Down ? orderInLayer + k : orderInLayer - k);
                    break;
                }
                case WallType.SideWalkFlat:
                {
                    float fh = Size(sidewalkFlatTile).Y;
                    Put(sidewalkFlatTile, x0 + k * W, y0 + H / 2 - fh + sign * k * H, !Down, -1, orderInLayer);
                    break;
                }
                case WallType.Fence:
                    t = Put(Down ? fenceTileDown : fenceTileUp, x0 + k * W / 2, y0 + H / 2 + sign * k * H / 2, !Down, -1, orderInLayer);
                    if (t != null) t.sprRenderer!.color = color;
                    SelfSort(t);
                    break;
                case WallType.WhiteEmb:
                case WallType.GoldenEmb:
                    t = Put(wallType == WallType.WhiteEmb ? whiteEmbellisherTile : goldenEmbellisherTile,
                        x0 + k * W / 2, y0 + H / 2 + sign * k * H / 2, Down, Down ? 0.8f : -1, orderInLayer);
                    t?.GenerateSpriteFloor(0);
                    break;
                case WallType.BrownEmb:
                case WallType.WhiteEmb2:
                {
                    var tpl = wallType == WallType.BrownEmb ? brownEmbellisherTile : whiteEmbellisherTile2;
                    float ew = Size(tpl).X;
                    // The step across follows the sprite's width less 0.15, so neighbours overlap,
                    // while the vertical step remains H / 2.
                    t = Put(tpl, x0 + k * (ew - 0.15f), y0 + H / 2 + sign * k * H / 2, Down, Down ? 0.8f : -1, orderInLayer);
                    t?.GenerateSpriteFloor(0);
                    break;
                }
                case WallType.FenceEntrance:
                {
                    // The gate always descends to the right.
                    float eh = Size(fenceEntrance).Y;
                    t = Put(fenceEntrance, x0 + k * W, y0 + H / 2 - eh - k * H, false, -1, orderInLayer);
                    if (t != null)
                    {
                        // Sorted from a point H / 4 above its position, while its ground segment
                        // lies at the position itself.
                        t.sprRenderer!.sortingOrder = SortingOrderCalculator.GetSortingOrder(t.Position.Y + H / 4);
                        t.GenerateSpriteFloor(0);
                    }
                    break;
                }
            }
        }
    }
}
