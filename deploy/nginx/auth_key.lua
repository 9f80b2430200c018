-- The content server's access rule for nginx: package paths need a fresh auth_key signature
-- (path?auth_key=ts-rand-uid-md5, the hash over "path-ts-rand-uid-key"); the top folders named
-- public (the application version file's folder) are served without one. Names outside the safe
-- character set are refused, methods other than GET and HEAD get 405.

local bit = require("bit")
local bor, bxor, byte = bit.bor, bit.bxor, string.byte

local M = {}

local key
local window
local public = {}

--- Reads the signing key from nginx's environment; nginx refuses to start without one.
function M.init(window_seconds, public_folders)
    key = os.getenv("TOVRA_URL_SIGNING_KEY")
    if key == nil or key == "" then
        error("TOVRA_URL_SIGNING_KEY is not set: the content server needs the build's storage.urlSigningKey")
    end
    window = window_seconds
    for _, folder in ipairs(public_folders) do
        public[#public + 1] = "/" .. folder .. "/"
    end
end

-- Every segment non-empty, not a dot segment, and only ASCII letters, digits and . - _ + ~
local function servable(path)
    if #path < 2 or byte(path, 1) ~= 47 then
        return false
    end
    for segment in string.gmatch(string.sub(path, 2) .. "/", "([^/]*)/") do
        if segment == "" or segment == "." or segment == ".." or string.find(segment, "[^%w%.%-_+~]") then
            return false
        end
    end
    return true
end

local function is_public(path)
    for _, prefix in ipairs(public) do
        if string.sub(path, 1, #prefix) == prefix then
            return true
        end
    end
    return false
end

-- Compares two strings of equal length without an early exit, so timing shows nothing of the hash.
local function equal_constant_time(a, b)
    if #a ~= #b then
        return false
    end
    local diff = 0
    for i = 1, #a do
        diff = bor(diff, bxor(byte(a, i), byte(b, i)))
    end
    return diff == 0
end

local function valid(path, auth_key)
    if auth_key == nil or auth_key == "" or #auth_key > 256 then
        return false
    end
    local ts, rand, uid, hash = string.match(auth_key, "^([^-]*)-([^-]+)-([^-]+)-([^-]+)$")
    if ts == nil or #hash ~= 32 or not string.find(ts, "^%d+$") or #ts > 18 then
        return false
    end
    -- Whole seconds rounded to the nearest, as signatures carry them (ngx.time() would floor).
    local now = math.floor(ngx.now() + 0.5)
    local stamp = tonumber(ts)
    if stamp < now - window or stamp > now + window then
        return false
    end
    local expected = ngx.md5(path .. "-" .. ts .. "-" .. rand .. "-" .. uid .. "-" .. key)
    return equal_constant_time(expected, hash)
end

function M.check()
    local method = ngx.req.get_method()
    if method ~= "GET" and method ~= "HEAD" then
        ngx.header["Allow"] = "GET, HEAD"
        return ngx.exit(ngx.HTTP_NOT_ALLOWED)
    end
    local path = ngx.var.uri
    -- An escaped slash is a separator nginx decodes but the embedded server keeps in its segment: refused by both.
    -- A fragment is never sent by a client; nginx would drop it where the embedded server refuses the target.
    local raw = ngx.var.request_uri
    local raw_path = raw:match("^[^?]*")
    if not servable(path) or raw_path:find("%%2[fF]") or raw:find("#", 1, true) then
        return ngx.exit(ngx.HTTP_BAD_REQUEST)
    end
    if is_public(path) then
        return
    end
    -- One signature only: with two, which one counts would depend on the reader, so neither does.
    local auth_key = ngx.req.get_uri_args(100)["auth_key"]
    if type(auth_key) ~= "string" then
        auth_key = nil
    end
    if not valid(path, auth_key) then
        ngx.log(ngx.INFO, "Refused unsigned or expired request for ", path)
        return ngx.exit(ngx.HTTP_FORBIDDEN)
    end
end

return M
