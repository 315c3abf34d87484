using KagemiServer.Infrastructure;

namespace KagemiServer.Notes;

/// <summary>
/// The multipart upload of a new or edited note. Everything is checked before anything is stored,
/// so a refused upload leaves no trace.
/// </summary>
internal sealed record NoteForm(long MasterSwordId, string Title, string Body, IReadOnlyList<NotePhoto> Photos)
{
    private const int TitleLimit = 32;
    private const int BodyLimit = 512;

    /// <param name="method">"POST" for a new note, "PUT" for an edit: the form's "method" field must name it.</param>
    /// <param name="limits">The photo limits: bytes and pixels.</param>
    public static async Task<NoteForm> ReadAsync(HttpContext http, string method, ServerOptions limits)
    {
        if (!http.Request.HasFormContentType)
            throw ApiProblem.Invalid("Send the note as multipart/form-data with the fields method, title and body and the photos image1 and image2.");
        IFormCollection form;
        try
        {
            form = await http.Request.ReadFormAsync(http.RequestAborted);
        }
        catch (IOException e) when (e is not BadHttpRequestException && !http.RequestAborted.IsCancellationRequested)
        {
            // The body ended inside a part: an upload cut short, or a form built with the wrong length.
            throw ApiProblem.Invalid("The form was cut short before its closing boundary; send the whole note again.");
        }

        var sentMethod = Single(form, "method");
        if (sentMethod != method)
            throw ApiProblem.Invalid($"The field \"method\" is \"{sentMethod}\"; at this address it must be \"{method}\".");
        long swordId = 0;
        if (method == "POST" && !long.TryParse(Single(form, "master_sword_id"), out swordId))
            throw ApiProblem.Invalid("The field \"master_sword_id\" must be the sword's id in plain decimal.");
        var title = TextRules.Check(Single(form, "title"), "title", TitleLimit);
        var body = TextRules.Check(Single(form, "body"), "body", BodyLimit, multiline: true);

        var photos = new List<NotePhoto>();
        foreach (var file in form.Files)
        {
            var slot = file.Name switch { "image1" => 1, "image2" => 2, _ => 0 };
            if (slot == 0)
                throw ApiProblem.Invalid($"\"{file.Name}\" is not a photo field; send at most two photos, as image1 and image2.");
            if (photos.Any(p => p.Slot == slot))
                throw ApiProblem.Invalid($"{file.Name} was sent twice; send one photo per slot.");
            if (file.Length > limits.PhotoMaxBytes)
                throw new ApiProblem(ResultStatus.InvalidParameter, StatusCodes.Status413PayloadTooLarge,
                    $"{file.Name} has {file.Length} bytes; a photo may have at most {limits.PhotoMaxBytes}. Send a smaller photo.");
            if (file.Length == 0)
                throw ApiProblem.Invalid($"{file.Name} is empty; leave the field out when the slot has no photo.");
            using var buffer = new MemoryStream((int)file.Length);
            await file.CopyToAsync(buffer, http.RequestAborted);
            var bytes = buffer.ToArray();
            photos.Add(new NotePhoto(slot, bytes, PhotoKind.Read(bytes, file.Name, limits.PhotoMaxPixels)));
        }
        return new NoteForm(swordId, title, body, photos.OrderBy(p => p.Slot).ToList());
    }

    private static string Single(IFormCollection form, string name)
    {
        var values = form[name];
        if (values.Count > 1) throw ApiProblem.Invalid($"The field \"{name}\" was sent {values.Count} times; send it once.");
        return values.ToString();
    }
}
