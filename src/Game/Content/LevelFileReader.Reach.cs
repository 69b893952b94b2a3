using System.Numerics;

namespace SnipRun.Game.Content;

internal static partial class LevelFileReader
{
    /// <summary>
    /// A level whose every value is in range can still never be finished: the sheet drifting out of the scissors'
    /// steering range, the scissors starting off the sheet or past the finish, or a finish floating off the sheet.
    /// The scissors run straight ahead from their start, so each of these is checked along the run.
    /// </summary>
    private static void CheckReach(JsonFields fields, List<PieceDesc> pieces, Vector3? start, LevelEndDesc end, FileProblems problems)
    {
        if (!CheckSteering(fields, pieces, problems))
            return;
        var length = 0f;
        var finishAt = Vector3.Zero;
        foreach (var piece in pieces)
        {
            length += piece.Length;
            finishAt += piece.EndOffset;
        }
        var finishFar = length - end.Back;
        var finishNear = finishFar - end.Depth;
        var endPath = fields.Has("end") ? JsonFields.Child(fields.PathOf("end"), "back") : fields.PathOf("end");
        if (finishNear <= 0f)
        {
            problems.Add(endPath, $"puts the finish at or before the level's origin: the level is {Format(length)} m long, so back and depth together must be less than that (got {Format(end.Back)} and {Format(end.Depth)})");
            return;
        }
        var sheet = LevelLayout.RoadAt(pieces, finishFar).Point.Y;
        if (MathF.Abs(sheet - finishAt.Y) > LevelFormat.FinishHeightTolerance)
        {
            problems.Add(endPath, $"puts the finish off the sheet: {Format(end.Back)} m before the end the sheet is at y = {Format(sheet)}, but the finish stands at y = {Format(finishAt.Y)}; they may differ by at most {Format(LevelFormat.FinishHeightTolerance)} m");
            return;
        }
        if (start is { } at)
            CheckStart(JsonFields.Child(fields.Path, "start"), pieces, at, finishNear, problems);
    }

    /// <summary>The middle of the sheet must stay where the scissors can steer; pieces only move it by shifting.</summary>
    private static bool CheckSteering(JsonFields fields, List<PieceDesc> pieces, FileProblems problems)
    {
        var x = 0f;
        for (var i = 0; i < pieces.Count; i++)
        {
            x += pieces[i].Offset;
            if (MathF.Abs(x) > LevelFormat.SteeringRange)
            {
                var path = JsonFields.Child(JsonFields.Index(fields.PathOf("pieces"), i), "offset");
                problems.Add(path, $"takes the middle of the sheet out of the scissors' reach: it ends {Format(x)} m to the side of the run's axis, and the scissors steer at most {Format(LevelFormat.SteeringRange)} m either way");
                return false;
            }
        }
        return true;
    }

    /// <summary>The scissors start on the sheet, ahead of its beginning and before the finish.</summary>
    private static void CheckStart(string path, List<PieceDesc> pieces, Vector3 start, float finishNear, FileProblems problems)
    {
        if (start.Z < 0f || start.Z >= finishNear)
        {
            problems.Add(JsonFields.Child(path, "z"), $"must be on the run before the finish, from 0 up to {Format(finishNear)} m where the finish begins (got {Format(start.Z)})");
            return;
        }
        var (road, width) = LevelLayout.RoadAt(pieces, start.Z);
        var half = width * 0.5f;
        if (MathF.Abs(start.X - road.X) > half)
            problems.Add(JsonFields.Child(path, "x"), $"puts the scissors off the sheet: there it is {Format(width)} m wide around x = {Format(road.X)}, so x must be within {Format(road.X - half)} to {Format(road.X + half)} (got {Format(start.X)})");
        const float tolerance = LevelFormat.StartHeightTolerance;
        if (MathF.Abs(start.Y - road.Y) > tolerance)
            problems.Add(JsonFields.Child(path, "y"), $"puts the scissors off the sheet: there it is at y = {Format(road.Y)}, so y must be within {Format(road.Y - tolerance)} to {Format(road.Y + tolerance)} (got {Format(start.Y)})");
    }
}
